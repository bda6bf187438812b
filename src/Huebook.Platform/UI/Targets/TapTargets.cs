using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Drawing;
using Huebook.Platform.UI.Events;

namespace Huebook.Platform.UI.Targets;

/// <summary>
/// The named controls (<see cref="TapTarget"/>) a tap would reach right now. The canvases are walked as the
/// pointer's hit test walks them (inactive branches, groups that let the pointer through and nested layers are
/// treated alike), and a control is listed only when the hit test itself, asked at a point of its visible part
/// (inside the window and its masks), answers with one of its own graphics and no other control's handler lies
/// between: so a control hidden, scrolled out, off the window, covered by another canvas, a popup or an
/// overlay, or not interactable is left out.
/// </summary>
public static class TapTargets
{
    /// <summary>A listed control. <paramref name="Box"/> is in window pixels from the bottom-left; its centre is a point the hit test gives to the control.</summary>
    public readonly record struct Found(string Name, Rect Box);

    /// <summary>Side (canvas units) of the box around a hit point when the middle of the visible part is covered.</summary>
    public const float PointBox = 20f;

    const int Grid = 4;

    /// <summary>Every reachable named control, in drawing order (bottom layer first); with <paramref name="only"/>, just those of that name.</summary>
    public static List<Found> Collect(Engine engine, string? only = null)
    {
        var found = new List<Found>();
        foreach (var layer in UIContext.Of(engine).Layers())
        {
            var o = layer.sceneObject;
            if (!layer.isRootCanvas && o.parent is { } p && !UIRaycaster.BlocksAbove(p)) continue;
            var root = layer.rootCanvas;
            var size = root.size;
            Walk(engine, o, RectTransform.FrameOf(o), new Rect(0, 0, size.X, size.Y), root.scaleFactor, only, found);
        }
        return found;
    }

    static void Walk(Engine engine, SceneObject o, UIFrame frame, Rect clip, float scale, string? only, List<Found> found)
    {
        foreach (var c in o.components)
        {
            if (c is CanvasGroup { isActiveAndEnabled: true, blocksRaycasts: false }) return;
        }
        var visible = DrawList.Intersect(clip, frame.CanvasRect);
        if (o.GetComponent<TapTarget>() is { isActiveAndEnabled: true } target && target.Name is { Length: > 0 } name
            && (only is null || name == only) && Interactable(o) && HitBox(engine, o, visible, scale) is { } box)
        {
            found.Add(new Found(name, box));
        }
        if (o.GetComponent<RectMask2D>() is { isActiveAndEnabled: true }) clip = visible;
        if (clip.width <= 0 || clip.height <= 0) return;
        foreach (var child in o.children)
        {
            if (!child.activeSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() is { overrideSorting: true }) continue;
            Walk(engine, child, RectTransform.Step(frame, child), clip, scale, only, found);
        }
    }

    static bool Interactable(SceneObject o)
    {
        foreach (var c in o.components)
        {
            if (c is Selectable s && !s.IsInteractable()) return false;
        }
        return true;
    }

    /// <summary>The middle of the visible part when the hit test gives it to the control, else a small box around the first such point of a grid.</summary>
    static Rect? HitBox(Engine engine, SceneObject o, Rect visible, float scale)
    {
        if (visible.width <= 0 || visible.height <= 0) return null;
        if (Reaches(engine, o, visible.center * scale)) return Scaled(visible, scale);
        for (var j = 0; j < Grid; j++)
            for (var i = 0; i < Grid; i++)
            {
                var p = new Vector2(visible.x + (i + 0.5f) / Grid * visible.width, visible.y + (j + 0.5f) / Grid * visible.height);
                if (!Reaches(engine, o, p * scale)) continue;
                var half = Math.Min(PointBox / 2f, Math.Min(Math.Min(p.X - visible.xMin, visible.xMax - p.X), Math.Min(p.Y - visible.yMin, visible.yMax - p.Y)));
                return Scaled(new Rect(p.X - half, p.Y - half, 2 * half, 2 * half), scale);
            }
        return null;
    }

    static Rect Scaled(Rect r, float scale) => new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);

    /// <summary>Whether a press at <paramref name="pixels"/> lands on <paramref name="o"/>: the topmost graphic is its own, and no control below it takes the press first.</summary>
    static bool Reaches(Engine engine, SceneObject o, Vector2 pixels)
    {
        var hits = UIRaycaster.RaycastAll(engine, pixels);
        if (hits.Count == 0) return false;
        for (var x = hits[0].sceneObject; x is not null; x = x.parent)
        {
            if (ReferenceEquals(x, o)) return true;
            foreach (var c in x.components)
            {
                if (c is IPointerDownHandler or IPointerClickHandler && c.isActiveAndEnabled) return false;
            }
        }
        return false;
    }
}
