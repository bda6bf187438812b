/*
 * Covers pictures in which a region is filled with a gradient instead of a single colour. One test
 * fills the gradient, leaves and reopens with another random seed, to see that the solid regions
 * keep their shades. The other opens a picture already saved as finished and reads pixels from the
 * captured screen to check which way the gradient runs. Both go through the same host, so parsing,
 * building, saving and drawing are exercised together.
 */
using System.Numerics;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Colouring;

public sealed class GradientPictureTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Each group holds a region and a small magenta marker at its centre, which places the number:
    /// the first marker is centred on 70, 70, as is its square.
    /// </summary>
    static string WithGradient() => """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
        <defs><linearGradient id="g"><stop offset="0" stop-color="#FF0000"/><stop offset="1" stop-color="#0000FF"/></linearGradient></defs>
        <g id="colours">
          <g><rect x="20" y="20" width="100" height="100" fill="#CC3333"/><rect x="65" y="68" width="10" height="4" fill="#FF00FF"/></g>
          <g><rect x="140" y="20" width="100" height="100" fill="url(#g)"/><rect x="185" y="68" width="10" height="4" fill="#FF00FF"/></g>
          <g><rect x="260" y="20" width="100" height="100" fill="#3366CC"/><rect x="305" y="68" width="10" height="4" fill="#FF00FF"/></g>
        </g>
        <g id="lines"><g><rect x="20" y="20" width="340" height="100" fill="none" stroke="#000" stroke-width="2"/></g></g>
        </svg>
        """;

    [Fact]
    public void ReopenAfterGradientKeepsSolidShades()
    {
        app.Open("grad.svg", WithGradient(), seed: 5);
        var e = app.Engine;
        // Three regions but two entries: the gradient gets no randomized shade. Its palette colour
        // is the average of its stops, halfway between red and blue.
        Assert.Equal(2, e.randomizedColorList.Count);
        var gradient = e.shapes.Single(s => s.gradientdFill is not null);
        Assert.Equal(new Huebook.Platform.Graphics.Color(0.5f, 0, 0.5f, 1), e.colorsList[gradient.baseColorID]);
        // Taken before the reopening and sorted by id, since the order of the shapes may differ
        // between two builds.
        var solids = e.shapes.Where(s => s.gradientdFill is null).Select(s => (s.shapeID, s.baseColor)).OrderBy(x => x.shapeID).ToArray();
        e.UpdateCurrentColor(gradient.baseColorID);
        gradient.FillIn();
        Assert.NotNull(gradient.origMaterial.GetTexture(Huebook.Platform.Graphics.Material.MainTextureProperty));
        app.Leave();

        // With seed 77 newly drawn shades would be expected to differ, so equal ones must come
        // from the saved progress.
        app.Open("grad.svg", WithGradient(), seed: 77);
        // The engine is fetched again after the rebuild; of the earlier gradient shape only the id
        // is still used.
        e = app.Engine;
        Assert.Equal(solids, e.shapes.Where(s => s.gradientdFill is null).Select(s => (s.shapeID, s.baseColor)).OrderBy(x => x.shapeID));
        Assert.True(e.scObjects[gradient.shapeID].done);
    }

    /// <summary>
    /// Two filled vertical red-to-blue gradients, one placed in the box of its shape and one in picture units, as the
    /// colouring camera shows them: red at the top, blue at the bottom. They used to come out upside down.
    /// </summary>
    [Fact]
    public void AFilledVerticalGradientIsRedAtTheTopAndBlueAtTheBottom()
    {
        const string svg = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
            <defs>
              <linearGradient id="box" x2="0" y2="1"><stop offset="0" stop-color="#FF0000"/><stop offset="1" stop-color="#0000FF"/></linearGradient>
              <linearGradient id="user" gradientUnits="userSpaceOnUse" x1="0" y1="56" x2="0" y2="456"><stop offset="0" stop-color="#FF0000"/><stop offset="1" stop-color="#0000FF"/></linearGradient>
            </defs>
            <g id="colours">
              <g><rect x="56" y="56" width="180" height="400" fill="url(#box)"/><rect x="140" y="250" width="10" height="4" fill="#FF00FF"/></g>
              <g><rect x="276" y="56" width="180" height="400" fill="url(#user)"/><rect x="360" y="250" width="10" height="4" fill="#FF00FF"/></g>
            </g>
            </svg>
            """;
        // Saved before opening, so both regions come up filled and no taps are needed.
        File.WriteAllBytes(Path.Combine(app.DataFolder, "sky.svg.hue"), ProgressFile.Encode(new PlayerArtworkData { coloredShapes = [0, 1] }));
        app.Open("sky.svg", svg);
        Assert.All(app.Engine.shapes, s => Assert.NotNull(s.gradientdFill));
        var screen = app.Host.CaptureScreen()!;

        // A picture point (y down) on the captured screen (rows from the top).
        Color At(float x, float y)
        {
            // The picture's centre, 256, 256, is the world origin and y turns upwards: point 146,
            // 66 becomes -1.10, 1.90.
            var p = app.ScreenOf(new Vector2(-2.56f + x / 100f, 2.56f - y / 100f));
            // ScreenOf counts rows from the bottom and the capture from the top, hence the flip.
            return screen.GetPixel((int)p.X, screen.height - 1 - (int)p.Y);
        }
        // The middle columns of the two regions: 56 + 90 and 276 + 90.
        foreach (var x in new[] { 146f, 366f })
        {
            // Samples 10 units inside each end of a 400-unit gradient, at 2.5% and 97.5% of its
            // length, so the 0.9 and 0.1 limits leave room for the blend. The user-space gradient
            // spans the same y 56 to 456 as its region, so both must look alike.
            var top = At(x, 66);
            var bottom = At(x, 446);
            Assert.True(top.r > 0.9f && top.b < 0.1f, $"top of the gradient at x {x} is {top}");
            Assert.True(bottom.b > 0.9f && bottom.r < 0.1f, $"bottom of the gradient at x {x} is {bottom}");
        }
    }
}
