/*
 * Builds the app's controls in code as small trees of scene objects. The builders place a root
 * through ViewKit, add filled shapes, icons and labels as children, then add the component that
 * takes input and link it to those shapes. Children are added from back to front, so the order of
 * the calls decides what covers what. No state is kept between calls: the caller gets a component
 * of the new tree and attaches its own handlers. Radii are half the height or diameter, which
 * gives round ends and circles.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>Builders of the app's controls in the theme's look: icon buttons, pills, switches, segmented pairs, sliders, palette swatches.</summary>
internal static class ControlKit
{
    /// <summary>A round button with an icon; a clear face makes a flat icon button for bars.</summary>
    public static Button IconButton(SceneObject parent, string name, VectorIcon icon, float diameter, Vector2 anchor, Vector2 position, Color face, Color ink)
    {
        // The radius passed on the next line is half the diameter, which turns the square into a
        // circle.
        var rt = ViewKit.Placed(name, parent, anchor, new Vector2(diameter, diameter), position, ViewKit.Centre);
        var image = ViewKit.Fill(rt, face, diameter / 2f, raycast: true);
        // Only an opaque face casts a shadow; under a clear one it would show as a dark blot with
        // no button above it.
        if (face.a >= 0.99f)
        {
            image.shadowColor = Theme.Shadow;
            image.shadowOffset = new Vector2(0, -6f);
            image.shadowSoftness = 22f;
        }
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        rt.sceneObject.AddComponent<PressFeedback>();
        // The icon takes half of the diameter, as the button is square.
        Icon(rt.sceneObject, "Icon", icon, ink, 0.5f);
        return button;
    }

    /// <summary>An icon filling its parent at <paramref name="scale"/> of the shorter side.</summary>
    public static IconImage Icon(SceneObject parent, string name, VectorIcon icon, Color ink, float scale = 1f)
    {
        // The node takes its parent's whole area, so the drawn size comes from scale alone: 0.5 in
        // a 100 unit button gives a 50 unit icon.
        var rt = ViewKit.Node(name, parent);
        var image = rt.sceneObject.AddComponent<IconImage>();
        image.icon = icon;
        image.color = ink;
        image.scale = scale;
        return image;
    }

    /// <summary>A pill button with an optional leading icon.</summary>
    public static Button Pill(SceneObject parent, string name, string caption, VectorIcon? icon, Color face, Color ink, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = ViewKit.Placed(name, parent, anchor, size, position, ViewKit.Centre);
        var image = ViewKit.Fill(rt, face, size.Y / 2f, raycast: true);
        // The shadow is tinted from the face, with green and blue reduced more than red, so it
        // comes out darker and warmer. A white face gives (0.85, 0.55, 0.5) at 0.32 opacity.
        image.shadowColor = new Color(face.r * 0.85f, face.g * 0.55f, face.b * 0.5f, 0.32f);
        image.shadowOffset = new Vector2(0, -8f);
        image.shadowSoftness = 26f;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        rt.sceneObject.AddComponent<PressFeedback>();
        // Without an icon this node keeps the pill's whole area and the caption is centred in it;
        // with one it is placed anew below.
        var label = ViewKit.Node("Label", rt.sceneObject);
        var text = ViewKit.Label(label, caption, Theme.ButtonTextSize * 0.9f, ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        if (icon is not null)
        {
            // Icon and caption centred together.
            var width = text.preferredWidth;
            var iconSize = size.Y * 0.42f;
            // Icon, a gap of 18 and caption form one centred group. For a height of 100 and a
            // caption width of 200, the icon is 42 and the total 260: the icon spans -130 to -88
            // and the caption -70 to 130, measured from the pill's centre.
            var total = iconSize + 18f + width;
            // The 4 extra units give the caption 2 spare on either side, so its box is not exactly
            // as wide as the measured text.
            label.Place(ViewKit.Centre, new Vector2(width + 4f, size.Y), new Vector2((total - width) / 2f, 0));
            var iconRect = ViewKit.Placed("Icon", rt.sceneObject, ViewKit.Centre, new Vector2(iconSize, iconSize), new Vector2(-total / 2f + iconSize / 2f, 0));
            var mark = iconRect.sceneObject.AddComponent<IconImage>();
            mark.icon = icon;
            mark.color = ink;
        }
        return button;
    }

    /// <summary>An on/off switch: a pill track that turns accent, with a white knob that slides.</summary>
    public static Toggle Switch(SceneObject parent, string name, Vector2 anchor, Vector2 position, bool on)
    {
        // Fixed size, to which the knob's numbers belong: 52 wide and centred 32 from the left
        // edge, it spans 6 to 58 and keeps a rim of 6, the same as above and below it. Change them
        // together.
        var size = new Vector2(112, 64);
        var rt = ViewKit.Placed(name, parent, anchor, size, position, ViewKit.Centre);
        ViewKit.Fill(rt, Theme.Track, size.Y / 2f, raycast: true);
        // Lies over the track and under the knob. As the toggle's graphic it shows only while the
        // switch is on, which reveals the accent colour.
        var lit = ViewKit.Fill(ViewKit.Node("On", rt.sceneObject), Theme.Accent, size.Y / 2f);
        var knob = ViewKit.Placed("Knob", rt.sceneObject, new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(32, 0), ViewKit.Centre);
        var k = ViewKit.Fill(knob, Theme.Surface, 26f);
        k.shadowColor = new Color(0.2f, 0.1f, 0.1f, 0.22f);
        k.shadowOffset = new Vector2(0, -3f);
        k.shadowSoftness = 10f;
        var toggle = rt.sceneObject.AddComponent<Toggle>();
        toggle.tintTransition = false;
        toggle.graphic = lit;
        // Sets the starting state without raising the change event, so building a view does not
        // act like a tap by the user.
        toggle.SetIsOnWithoutNotify(on);
        var look = rt.sceneObject.AddComponent<SwitchKnob>();
        look.knob = knob;
        // Comes last, once the toggle has its state and the knob is assigned, so the knob starts
        // in the right place without sliding there.
        look.Snap();
        return toggle;
    }

    /// <summary>Two toggles in one pill (a toggle pair); the one that is on is a raised white half.</summary>
    /// <summary>
    /// Where a two-part pill splits: each side's share follows its caption's length plus a padding's worth, so
    /// "Numbered" beside "Free" is not squeezed against its face's rim while the short side has room to spare.
    /// </summary>
    public static float SplitOf(string left, string right)
    {
        // The padding keeps a short caption from being squeezed. "Numbered" and "Free" give (8 +
        // 4) / (12 + 8) = 0.6 for the left side. Equal lengths give 0.5, and so do two empty
        // captions, since the padding keeps the divisor above zero. Length counts characters, not
        // drawn width.
        const float pad = 4f;
        return (left.Length + pad) / (left.Length + right.Length + 2 * pad);
    }

    /// <summary>
    /// Builds the halves "Left" and "Right" with the left one on, and returns the group; the two
    /// toggles are its children's components.
    /// </summary>
    public static ToggleGroup Segmented(SceneObject parent, string name, string left, string right, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = ViewKit.Placed(name, parent, anchor, size, position, ViewKit.Centre);
        ViewKit.Fill(rt, Theme.Track, size.Y / 2f);
        var group = rt.sceneObject.AddComponent<ToggleGroup>();
        var i = 0;
        var split = SplitOf(left, right);
        foreach (var caption in new[] { left, right })
        {
            var half = ViewKit.Node(i == 0 ? "Left" : "Right", rt.sceneObject);
            // Both halves meet at the split and have no extra size, so together they cover the
            // pill without gap or overlap at any width.
            half.anchorMin = new Vector2(i == 0 ? 0 : split, 0);
            half.anchorMax = new Vector2(i == 0 ? split : 1, 1);
            half.sizeDelta = Vector2.Zero;
            // An invisible fill over the whole half takes the taps, so the rim around the raised
            // face reacts too.
            ViewKit.Fill(half, Color.clear, raycast: true);
            var face = ViewKit.Node("Face", half.sceneObject).Stretch(8, 8, 8, 8);
            // The face is inset by 8 on each side, hence 16 less height: a pill 80 high has a face
            // 64 high with radius 32.
            var lit = ViewKit.Fill(face, Theme.Surface, (size.Y - 16) / 2f);
            lit.shadowColor = Theme.Shadow;
            lit.shadowOffset = new Vector2(0, -4f);
            lit.shadowSoftness = 16f;
            var label = ViewKit.Label(ViewKit.Node("Label", half.sceneObject), caption, Theme.LabelSize, Theme.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
            var toggle = half.sceneObject.AddComponent<Toggle>();
            toggle.tintTransition = false;
            toggle.graphic = lit;
            // Joining the same group is what makes the two toggles exclude each other.
            toggle.group = group;
            var ink = half.sceneObject.AddComponent<ToggleInk>();
            ink.label = label;
            // Only the first pass, the left half, starts on, and no change event is raised for it.
            toggle.SetIsOnWithoutNotify(i == 0);
            i++;
        }
        return group;
    }

    /// <summary>A slider on a thin track with a round knob; non-interactive and without a knob it is a progress bar.</summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float value, bool interactive)
    {
        var rt = ViewKit.Placed(name, parent, anchor, size, position, ViewKit.Centre);
        if (interactive) ViewKit.Fill(rt, Color.clear, raycast: true); // a taller touch area than the track
        // An interactive slider draws a track of 14 inside its taller touch area; a progress bar
        // uses the full height given.
        var track = ViewKit.Placed("Track", rt.sceneObject, ViewKit.Centre, new Vector2(0, interactive ? 14f : size.Y));
        track.anchorMin = new Vector2(0, 0.5f);
        track.anchorMax = new Vector2(1, 0.5f);
        var trackHeight = track.sizeDelta.Y;
        // With anchors stretched from edge to edge, the width here is what is added to the
        // parent's, so 0 means full width, while the height stays absolute.
        track.sizeDelta = new Vector2(0, trackHeight);
        ViewKit.Fill(track, Theme.Track, trackHeight / 2f);
        var slider = rt.sceneObject.AddComponent<Slider>();
        slider.interactable = interactive;
        slider.tintTransition = false;
        // A child of the track, so the slider measures the filled part against the track's width.
        var fill = ViewKit.Node("Fill", track.sceneObject);
        ViewKit.Fill(fill, Theme.Accent, trackHeight / 2f);
        slider.fillRect = fill;
        if (interactive)
        {
            var area = ViewKit.Node("HandleArea", rt.sceneObject);
            var handle = ViewKit.Placed("Handle", area.sceneObject, ViewKit.Centre, new Vector2(56, 56));
            // The handle is only the rect that the slider moves. Its height is 0 here, so the
            // visible knob is a child with a size of its own, 56 by 56.
            handle.sizeDelta = new Vector2(56, 0);
            handle.anchoredPosition = Vector2.Zero;
            var knob = ViewKit.Placed("Knob", handle.sceneObject, ViewKit.Centre, new Vector2(56, 56));
            var k = ViewKit.Fill(knob, Theme.Surface, 28f);
            k.shadowColor = new Color(0.3f, 0.12f, 0.08f, 0.28f);
            k.shadowOffset = new Vector2(0, -4f);
            k.shadowSoftness = 14f;
            ViewKit.Fill(ViewKit.Placed("Dot", knob.sceneObject, ViewKit.Centre, new Vector2(22, 22)), Theme.Accent, 11f);
            slider.handleRect = handle;
        }
        // Set after the fill and handle are linked, so both are there to take up the starting
        // value.
        slider.value = value;
        return slider;
    }

    /// <summary>
    /// A palette swatch: the colour in a white ring with the colour's number, and around it a radial meter of how
    /// much of the colour is filled. A finished colour shows a check in its colour on a pale disc instead.
    /// </summary>
    public static Image Swatch(SceneObject parent, string name, Color colour, int number, float filled, bool selected, bool finished, Vector2 anchor, Vector2 position, float diameter)
    {
        var rt = ViewKit.Placed(name, parent, anchor, new Vector2(diameter, diameter), position, ViewKit.Centre);
        var o = rt.sceneObject;
        // The halo is added first to lie behind everything else, and being 22 wider it shows as a
        // ring of 11 around the swatch.
        if (selected)
        {
            var halo = ViewKit.Placed("Selected", o, ViewKit.Centre, new Vector2(diameter + 22, diameter + 22));
            ViewKit.Fill(halo, colour.WithAlpha(0.25f), (diameter + 22) / 2f);
        }
        // The full disc beneath the meter shows the part still to be filled, and it also receives
        // the taps for the button below.
        var track = ViewKit.Fill(ViewKit.Node("Track", o), Theme.Track, diameter / 2f, raycast: true);
        var meter = ViewKit.Fill(ViewKit.Node("Meter", o), Darker(colour), diameter / 2f);
        meter.type = ImageType.Filled;
        meter.fillMethod = FillMethod.Radial360;
        meter.fillOrigin = 2;
        // A finished colour gets a closed ring whatever filled says; otherwise filled is the share
        // of the circle, so 0.25 draws a quarter.
        meter.fillAmount = finished ? 1f : filled;
        // The discs on top cut the meter down to a ring. At a diameter of 100 the white disc is 88
        // and the colour 74, which leaves a meter 6 wide and a white ring 7 wide.
        var ring = diameter * 0.88f;
        ViewKit.Fill(ViewKit.Placed("Ring", o, ViewKit.Centre, new Vector2(ring, ring)), Theme.Surface, ring / 2f);
        var inner = diameter * 0.74f;
        var disc = ViewKit.Placed("Colour", o, ViewKit.Centre, new Vector2(inner, inner));
        ViewKit.Fill(disc, finished ? colour.WithAlpha(0.18f) : colour, inner / 2f);
        if (finished)
        {
            Icon(disc.sceneObject, "Check", Icons.AppIcons.Check, Darker(colour), 0.62f);
        }
        else
        {
            // Weighted brightness, with green counting most, picks an ink that stays readable.
            // Yellow (1, 1, 0) gives 0.886 and takes the primary text colour; blue (0, 0, 1) gives
            // 0.114 and takes the accent text colour.
            var lum = 0.299f * colour.r + 0.587f * colour.g + 0.114f * colour.b;
            ViewKit.Label(ViewKit.Node("Number", disc.sceneObject), number.ToString(System.Globalization.CultureInfo.InvariantCulture), inner * 0.42f,
                lum > 0.72f ? Theme.TextPrimary : Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        var button = o.AddComponent<Button>();
        button.targetGraphic = track;
        button.tintTransition = false;
        o.AddComponent<PressFeedback>();
        // Returns the meter, so the caller can update fillAmount as colouring goes on; the button
        // has to be fetched from the same tree.
        return meter;
    }

    /// <summary>
    /// Scales the three channels alike, which keeps the hue, and sets alpha to 1 even for a
    /// translucent colour.
    /// </summary>
    static Color Darker(Color c) => new(c.r * 0.78f, c.g * 0.78f, c.b * 0.78f, 1f);

    /// <summary>A masked, elastic, horizontally scrolling row filling <paramref name="view"/>; its content grows from the left.</summary>
    public static (ScrollRect Scroll, RectTransform Content) HorizontalRow(RectTransform view)
    {
        view.sceneObject.AddComponent<RectMask2D>();
        // The clear fill lets a drag start in the gaps between items as well as on them.
        ViewKit.Fill(view, Color.clear, raycast: true);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.movementType = MovementType.Elastic;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        // Both anchors sit on the left edge and the pivot is at x 0, so added width extends to the
        // right; vertically the content spans the view's height.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        // The content starts with no width, so it must be widened to fit its items before the row
        // has anything to scroll.
        content.sizeDelta = Vector2.Zero;
        scroll.content = content;
        return (scroll, content);
    }
}
