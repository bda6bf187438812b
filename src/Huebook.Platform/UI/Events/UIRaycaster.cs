/*
 * RaycastAll visits the layers from last to first and lets Hit add each branch's graphics to one
 * shared list. Hit mirrors the drawing walk backwards, taking children before the object's own
 * graphics and later ones before earlier ones, so the first entry is the topmost. It works in
 * bottom-left pixels throughout, so nothing is flipped as it is for drawing.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Platform.UI.Events;

/// <summary>
/// Finds the graphics under a window pixel, topmost first: the highest canvas first, and in a canvas the reverse of
/// the drawing order. Groups that do not block raycasts let the pointer through their whole branch; masks hide
/// what lies outside them.
/// </summary>
internal static class UIRaycaster
{
    public static List<Graphic> RaycastAll(Engine engine, Vector2 pixels)
    {
        var hits = new List<Graphic>();
        var layers = UIContext.Of(engine).Layers();
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            var o = layer.sceneObject;
            // Hit checks groups only from the layer's object down, so those above a nested layer
            // are checked here.
            if (!layer.isRootCanvas && o.parent is { } p && !BlocksAbove(p)) continue;
            Hit(o, RectTransform.FrameOf(o), null, pixels, layer.rootCanvas.scaleFactor, hits);
        }
        return hits;
    }

    internal static bool BlocksAbove(SceneObject o)
    {
        for (var x = o; x is not null; x = x.parent)
        {
            foreach (var c in x.components)
            {
                if (c is CanvasGroup { isActiveAndEnabled: true, blocksRaycasts: false }) return false;
            }
        }
        return true;
    }

    static void Hit(SceneObject o, UIFrame frame, Rect? clip, Vector2 p, float scale, List<Graphic> hits)
    {
        foreach (var c in o.components)
        {
            if (c is CanvasGroup { isActiveAndEnabled: true, blocksRaycasts: false }) return;
        }
        var r = frame.CanvasRect;
        var pixels = new Rect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
        // The object's own graphics answer to the clip from above; its own mask narrows the clip
        // for its children only.
        var ownClip = clip;
        if (o.GetComponent<RectMask2D>() is { isActiveAndEnabled: true })
        {
            clip = clip is { } c ? DrawList.Intersect(c, pixels) : pixels;
        }
        // Children are tried even when the point misses this object's rectangle, because they may
        // extend beyond it; only a clip rules them out.
        if (clip is not { } inner || inner.Contains(p))
        {
            for (var i = o.children.Count - 1; i >= 0; i--)
            {
                var child = o.children[i];
                if (!child.activeSelf || child.IsDestroyed) continue;
                if (child.GetComponent<Canvas>() is { overrideSorting: true }) continue;
                Hit(child, RectTransform.Step(frame, child), clip, p, scale, hits);
            }
        }
        if (!pixels.Contains(p) || (ownClip is { } oc && !oc.Contains(p))) return;
        for (var i = o.components.Count - 1; i >= 0; i--)
        {
            if (o.components[i] is Graphic { raycastTarget: true, isActiveAndEnabled: true } g && g.IsRaycastLocationValid(p)) hits.Add(g);
        }
    }
}
