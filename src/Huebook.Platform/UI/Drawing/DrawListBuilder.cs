/*
 * Build empties the list, then starts one recursive Walk per layer, all sharing a UIDrawContext
 * that carries the pixel rectangle, scale, alpha and clip stack to each graphic's OnPopulate. Walk
 * settles an object's alpha, lets its graphics add their commands, pushes its mask and only then
 * descends, so a parent lies beneath its children. Frames and alpha travel down as arguments,
 * while clips live in the shared context, so a mask's push must be popped before Walk returns.
 */
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI.Drawing;

/// <summary>
/// Turns the active canvases into a <see cref="DrawList"/>: canvases in sorting order, each object's graphics in
/// component order, then its children in sibling order, clipped by the masks above them.
/// </summary>
internal static class DrawListBuilder
{
    public static void Build(Engine engine, DrawList list)
    {
        list.Clear();
        list.Width = engine.Screen.width;
        list.Height = engine.Screen.height;
        var ui = UIContext.Of(engine);
        var context = new UIDrawContext(list, ui.TextMeasurer) { WindowHeight = engine.Screen.height };
        foreach (var layer in ui.Layers())
        {
            var o = layer.sceneObject;
            var frame = RectTransform.FrameOf(o);
            // Walk multiplies in only the groups from the layer's own object down, so a nested
            // layer has to start with the alpha gathered above it.
            var alpha = o.parent is null || layer.isRootCanvas ? 1f : CanvasGroup.AlphaAt(o.parent);
            Walk(context, o, frame, alpha, layer.rootCanvas.scaleFactor, ui);
        }
    }

    static void Walk(UIDrawContext context, SceneObject o, UIFrame frame, float alpha, float scale, UIContext ui)
    {
        // Index loops over the lists themselves: this walk runs over every control every frame.
        var components = o.components;
        for (var i = 0; i < components.Count; i++)
        {
            // Runs before any graphic draws, so a group counts wherever it sits among the
            // components. With 0.5 from above and a group alpha of 0.5 the result is 0.25, or 0.5
            // when the group ignores its parents.
            if (components[i] is CanvasGroup group && group.isActiveAndEnabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        }
        // Ends the whole branch, including any child whose group would ignore the alpha from
        // above.
        if (alpha <= 0.002f) return;

        var pixels = ToTopLeftPixels(frame.CanvasRect, scale, context.WindowHeight);
        context.PixelRect = pixels;
        context.PixelsPerUnit = scale * frame.UniformScale;
        context.Alpha = alpha;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            try
            {
                context.PixelRect = pixels;
                context.PixelsPerUnit = scale * frame.UniformScale;
                context.Alpha = alpha;
                g.OnPopulate(context);
            }
            #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
            catch (Exception e)
            #pragma warning restore CA1031
            {
                ui.ReportOnce($"{g.GetType().Name} on \"{o.name}\" failed to draw: {e.Message}");
            }
        }

        var mask = o.GetComponent<RectMask2D>() is { isActiveAndEnabled: true };
        if (mask)
        {
            context.PushClip(pixels);
            // An empty clip hides all the children, so they are skipped; the pop comes first to
            // keep pushes and pops paired.
            if (context.Clip is { } clip && (clip.width <= 0 || clip.height <= 0))
            {
                context.PopClip();
                return;
            }
        }
        var children = o.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() is { overrideSorting: true }) continue; // drawn as its own layer
            Walk(context, child, RectTransform.Step(frame, child), alpha, scale, ui);
        }
        if (mask) context.PopClip();
    }

    /// <summary>
    /// Flips y by measuring the rectangle's top edge from the window's top. With a window height of
    /// 1000, scale 2, y 100 and height 50, the result has y 1000 - 150 * 2 = 700 and height 100.
    /// </summary>
    internal static Rect ToTopLeftPixels(Rect canvasRect, float scale, int windowHeight) =>
        new(canvasRect.x * scale, windowHeight - (canvasRect.y + canvasRect.height) * scale, canvasRect.width * scale, canvasRect.height * scale);
}
