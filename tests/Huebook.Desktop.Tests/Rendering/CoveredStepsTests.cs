/*
 * Tests the shortcut that leaves out draw steps lying under an opaque fill of the whole window. A
 * table of step lists checks the index that UIRenderer.FirstVisible returns, with no device
 * needed. A second test draws on a real device and compares back buffers, to show that skipping
 * leaves the pixels unchanged. The static commands are the building blocks of the table, while the
 * pixel test sizes its own page from the back buffer.
 */
using Huebook.Desktop.Rendering;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.UI.Drawing;
using Microsoft.Xna.Framework;
using Xna = Microsoft.Xna.Framework;
using PlatformColor = Huebook.Platform.Graphics.Color;
using Rect = Huebook.Platform.Graphics.Rect;

namespace Huebook.Desktop.Tests.Rendering;

/// <summary>Which steps of a list are hidden under an opaque fill of the whole window and so not drawn.</summary>
public sealed class CoveredStepsTests
{
    const int W = 540;
    const int H = 960;
    static readonly PlatformColor Page = new(0.98f, 0.96f, 0.93f, 1f);
    /// <summary>
    /// Has the same channels as Page, so a window-sized Page fill over a window cleared to this
    /// colour changes nothing and can be skipped as well.
    /// </summary>
    static readonly Color Clear = new(Page.r, Page.g, Page.b, 1f);

    static DrawCommand Fill(Rect r, PlatformColor c, float radius = 0f, float softness = 0f) =>
        new() { Kind = DrawCommandKind.Shape, Rect = r, Color = c, CornerRadius = radius, Softness = softness };

    static readonly Rect Window = new(0, 0, W, H);
    static readonly DrawCommand Card = Fill(new Rect(20, 20, 200, 100), new PlatformColor(1, 1, 1, 1), 12f);
    static readonly DrawCommand Label = new() { Kind = DrawCommandKind.Text, Rect = new Rect(30, 30, 80, 20), Color = new PlatformColor(0, 0, 0, 1), Text = "12%", FontSize = 16 };
    static readonly DrawCommand Push = new() { Kind = DrawCommandKind.PushClip, Rect = new Rect(0, 100, W, 400), HasClip = true };
    static readonly DrawCommand Pop = new() { Kind = DrawCommandKind.PopClip, HasClip = false };

    /// <summary>
    /// The number is the index of the first step still drawn. For Card, page, Label on a cleared
    /// window, a page in the clear colour gives 2, since the fill itself is redundant; another
    /// colour gives 1, as the fill must be painted; a fill that leaves something showing gives 0.
    /// With the flag false, no clear colour is passed, so even a matching page has to be drawn.
    /// </summary>
    public static TheoryData<string, DrawCommand[], bool, int> Lists => new()
    {
        { "nothing covers", [Card, Label], true, 0 },
        { "a page of the clear colour hides what is under it and itself", [Card, Fill(Window, Page), Label], true, 2 },
        { "a page of another colour hides what is under it", [Card, Fill(Window, new PlatformColor(0.2f, 0.3f, 0.4f, 1f)), Label], true, 1 },
        { "the last cover counts", [Fill(Window, Page), Card, Fill(Window, new PlatformColor(0, 0, 0, 1)), Label], true, 2 },
        { "a page larger than the window covers it", [Card, Fill(new Rect(-10, -10, W + 20, H + 20), Page)], true, 2 },
        { "a translucent page does not", [Card, Fill(Window, Page.WithAlpha(0.5f)), Label], true, 0 },
        { "a page short of the window does not", [Card, Fill(new Rect(0, 0, W, H - 1), Page)], true, 0 },
        { "rounded corners do not", [Card, Fill(Window, Page, radius: 4f)], true, 0 },
        { "a soft edge does not", [Card, Fill(Window, Page, softness: 8f)], true, 0 },
        { "a page inside a clip does not", [Card, Push, Fill(Window, Page), Pop, Label], true, 0 },
        { "after the clip is gone it does", [Push, Card, Pop, Fill(Window, Page), Label], true, 4 },
        { "over the world the page is drawn, the rest under it is not", [Card, Fill(Window, Page), Label], false, 1 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void OnlyStepsThatCanShowAreDrawn(string why, DrawCommand[] steps, bool clearedWindow, int first)
    {
        Assert.True(first == UIRenderer.FirstVisible(steps, W, H, clearedWindow ? Clear : null), why);
    }

    [SkippableFact]
    public void SkippingCoveredStepsDrawsTheSamePixels()
    {
        Display.Require();
        using var fonts = new FontLibrary(FontFaces.Locate(null));
        DeviceThread.Run(device =>
        {
            var pp = device.PresentationParameters;
            var (w, h) = (pp.BackBufferWidth, pp.BackBufferHeight);
            var page = Fill(new Rect(0, 0, w, h), Page);
            var dot = Fill(new Rect(10, 12, 30, 24), new PlatformColor(0.9f, 0.4f, 0.3f, 0.7f), 12f);
            // Reaches down to y 50 against the dot's 36, so part of it would be seen if no page
            // covered it.
            var hidden = Fill(new Rect(-5, 20, 40, 30), new PlatformColor(0.1f, 0.2f, 0.8f, 1f), 6f);
            using var renderer = new UIRenderer(device, fonts);
            Xna.Color[] Drawn(DrawCommand[] steps, Color? background)
            {
                var list = new DrawList();
                foreach (var s in steps) list.Add(s);
                // Cleared before each drawing, so nothing is left from the last one and a skipped
                // page still has its colour behind the dot.
                device.Clear(Clear);
                renderer.Draw(list, w, h, background);
                var data = new Xna.Color[w * h];
                device.GetBackBufferData(data);
                return data;
            }
            // With the covered step and the page skipped, against the page and the dot drawn whole.
            var skipped = Drawn([hidden, page, dot], Clear);
            var whole = Drawn([page, dot], null);
            Assert.Equal(whole, skipped);
            // Without the page the hidden shape does show, so the equality above does not hold
            // merely because that shape paints nothing.
            Assert.NotEqual(Drawn([hidden, dot], Clear), skipped);
        });
    }
}
