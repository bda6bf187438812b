/*
 * Assembles the freestyle controls and wires two components that act on them later.
 * FreestyleColoringScreen receives the buttons it listens to; FreestyleColors receives the scroll
 * content and the Swatch factory, which it calls once per palette colour before destroying itself.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Targets;

namespace Huebook.ColouringScreen;

/// <summary>
/// The freestyle template: undo, redo and ready in a bar above the palette, and the swatch row that the colouring
/// screen moves into its palette bar.
/// </summary>
public static class FreestyleColoringView
{
    public const float SwatchDiameter = 120f;

    public static SceneObject Build(SceneObject? parent)
    {
        var root = ViewKit.Node("FreestyleColoringUI", parent);
        var o = root.sceneObject;
        // SpanWidth replaces the 1080 with the window's width and keeps the 150. With the pivot on
        // the lower edge, the bar runs from 270 to 420 above the bottom, 20 clear of the palette.
        var bar = ColoringScreenView.SpanWidth(ViewKit.Placed("ToolBar", o, ViewKit.Bottom, new Vector2(1080, 150), new Vector2(0, ColoringScreenView.PaletteHeight + 20), new Vector2(0.5f, 0)));
        var tools = o.AddComponent<FreestyleColoringScreen>();
        tools.undo = ControlKit.IconButton(bar.sceneObject, "Undo", AppIcons.Undo, 110, new Vector2(0, 0.5f), new Vector2(110, 0), Theme.Surface, Theme.TextPrimary);
        tools.redo = ControlKit.IconButton(bar.sceneObject, "Redo", AppIcons.Redo, 110, new Vector2(0, 0.5f), new Vector2(250, 0), Theme.Surface, Theme.TextPrimary);
        tools.ready = ControlKit.Pill(bar.sceneObject, "Ready", "Done", AppIcons.Check, Theme.Accent, Theme.AccentText, new Vector2(1, 0.5f), new Vector2(260, 110), new Vector2(-170, 0));
        TapTarget.Mark(tools.undo, "button:undo");
        TapTarget.Mark(tools.redo, "button:redo");
        TapTarget.Mark(tools.ready, "button:done");

        var palette = ColoringScreenView.SpanWidth(ViewKit.Placed("FreestylePalette", o, ViewKit.Bottom, new Vector2(1080, ColoringScreenView.PaletteHeight), Vector2.Zero, new Vector2(0.5f, 0)));
        var (_, content) = ColoringScreenView.Row(palette.sceneObject, "Swatches");
        var layout = content.sceneObject.GetComponent<PaletteRowLayout>()!;
        layout.itemWidth = SwatchDiameter;
        layout.spacing = 18f;
        var colours = palette.sceneObject.AddComponent<FreestyleColors>();
        // Swatches must hang under the scrolled content; with no parent set they would land on the
        // palette object itself, outside the row layout.
        colours.parent = content.sceneObject;
        colours.swatchTemplate = Swatch;
        return o;
    }

    static FreeColor Swatch(SceneObject parent)
    {
        var d = SwatchDiameter;
        var rt = ViewKit.Placed("swatch", parent, new Vector2(0, 0.5f), new Vector2(d, d));
        var o = rt.sceneObject;
        // Three discs, created back to front, form the selection ring: diameters 120, 103.2 and
        // 91.2 leave a mark 8.4 wide and a surface-coloured gap of 6 around the colour. FreeColor
        // shows or hides the mark alone, so the gap and colour stay put.
        var mark = ViewKit.Fill(ViewKit.Node("Active", o), Theme.TextPrimary, d / 2f);
        var gapSize = d * 0.86f;
        ViewKit.Fill(ViewKit.Placed("Gap", o, ViewKit.Centre, new Vector2(gapSize, gapSize)), Theme.Surface, gapSize / 2f);
        var size = d * 0.76f;
        var swatch = ViewKit.Fill(ViewKit.Placed("Colour", o, ViewKit.Centre, new Vector2(size, size)), Theme.Track, size / 2f, raycast: true);
        var colour = o.AddComponent<FreeColor>();
        colour.active = mark;
        colour.swatch = swatch;
        o.AddComponent<PressFeedback>();
        return colour;
    }
}
