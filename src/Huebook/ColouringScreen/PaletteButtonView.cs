/*
 * Builds one palette button as a stack of concentric discs and hands the parts that change to a
 * PaletteButton. Later siblings draw over earlier ones, so creation order decides what covers
 * what. Colour and number are not known here: Setup must follow, and it also hides the meter, ring
 * and check.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.ColouringScreen;

/// <summary>The palette button template: meter track, radial meter, selection ring, swatch, number and check.</summary>
public static class PaletteButtonView
{
    public static PaletteButton Build(SceneObject parent)
    {
        var d = ColoringScreenView.SwatchDiameter;
        var rt = ViewKit.Placed("btn", parent, new Vector2(0, 0.5f), new Vector2(d, d));
        var o = rt.sceneObject;
        var track = ViewKit.Fill(ViewKit.Node("Track", o), Theme.Track, d / 2f, raycast: true);
        var meter = ViewKit.Fill(ViewKit.Node("Meter", o), Theme.Accent, d / 2f);
        // Filled radially so that fillAmount sweeps an arc: 3 of 12 shapes gives 0.25, a quarter
        // turn.
        meter.type = ImageType.Filled;
        meter.fillMethod = FillMethod.Radial360;
        meter.fillOrigin = 2;
        // The ring is what the smaller gap disc leaves uncovered: at a diameter of 100, discs of
        // 90 and 80 leave a band 5 wide, with 5 of the meter outside it.
        var ringSize = d * 0.9f;
        var outer = ViewKit.Fill(ViewKit.Placed("Outer", o, ViewKit.Centre, new Vector2(ringSize, ringSize)), Theme.TextPrimary, ringSize / 2f);
        var gap = d * 0.8f;
        ViewKit.Fill(ViewKit.Placed("Gap", o, ViewKit.Centre, new Vector2(gap, gap)), Theme.Surface, gap / 2f);
        var innerSize = d * 0.7f;
        var innerRect = ViewKit.Placed("Inner", o, ViewKit.Centre, new Vector2(innerSize, innerSize));
        var inner = ViewKit.Fill(innerRect, Color.white, innerSize / 2f);
        var text = ViewKit.Label(ViewKit.Node("Number", innerRect.sceneObject), "", innerSize * 0.42f, Color.black, TextAnchor.MiddleCenter, FontStyle.Bold);
        var check = ControlKit.Icon(innerRect.sceneObject, "Check", AppIcons.Check, Color.white, 0.62f);
        // doneAnim is not set here; while it is null, SetComplete goes straight to ShowFinished.
        var button = o.AddComponent<PaletteButton>();
        button.inner = inner;
        button.outer = outer;
        button.radialMeter = meter;
        button.check = check;
        button.text = text;
        o.AddComponent<PressFeedback>();
        // The number shown, which follows the colour bound later by Setup.
        TapTarget.Mark(o, () => "swatch:" + (button.colorID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _ = track;
        return button;
    }
}
