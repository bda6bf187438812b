using Huebook.AppShell.Icons;
using Huebook.Desktop.Tests.Support;
using Texture2D = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Tests;

/// <summary>The application icon files in packaging/icons are the emblem the app draws, and the SVG matches the PNGs.</summary>
public sealed class AppIconTests
{
    const string Regenerate = "run: dotnet run --project packaging/IconWriter -- packaging/icons";

    static readonly string Icons = Path.Combine(RepositoryRoot(), "packaging", "icons");

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void EachCommittedPngIsTheEmblemAtItsSize(int size)
    {
        var committed = Load(Path.Combine(Icons, $"huebook-{size}.png"));
        Assert.Equal((size, size), (committed.width, committed.height));
        Assert.True(committed.Pixels.AsSpan().SequenceEqual(AppEmblem.Render(size).Pixels), $"huebook-{size}.png is stale; {Regenerate}");
    }

    [Fact]
    public void TheCommittedSvgIsTheEmblem() =>
        Assert.True(File.ReadAllText(Path.Combine(Icons, "huebook.svg")) == AppEmblem.ToSvg(), $"huebook.svg is stale; {Regenerate}");

    [Fact]
    public void TheIconFillsItsCanvasWithTransparentCornersAndOpaqueBlobs()
    {
        var icon = AppEmblem.Render(128);
        Assert.Equal(0, icon.GetPixel(0, 0).a);
        Assert.Equal(0, icon.GetPixel(127, 0).a);
        // The middle of the first (coral) blob, upper left, and the edge of the canvas stays clear of the rings.
        var coral = icon.GetPixel(42, 46);
        Assert.True(coral.a > 0.99f && coral.r > 0.95f && coral.g < 0.6f, $"coral blob: {coral}");
        for (var i = 0; i < 128; i++)
        {
            Assert.True(icon.GetPixel(i, 0).a < 0.05f && icon.GetPixel(0, i).a < 0.05f, $"ink on the canvas edge at {i}");
        }
    }

    // The scalable icon drawn by librsvg agrees with ours: same shapes, colours and shadow, up to edge anti-aliasing.
    [SkippableFact]
    public void TheScalableIconDrawsLikeThePngs()
    {
        var reference = Rsvg.Render(Path.Combine(Icons, "huebook.svg"), 128, 128);
        var ours = AppEmblem.Render(128);
        double total = 0;
        var worst = 0;
        for (var i = 0; i < ours.Pixels.Length; i += 4)
        {
            for (var c = 0; c < 4; c++)
            {
                // Compare premultiplied values, so the colour of a nearly transparent pixel does not count.
                var a = ours.Pixels[i + c] * (c == 3 ? 255 : ours.Pixels[i + 3]) / 255;
                var b = reference.Pixels[i + c] * (c == 3 ? 255 : reference.Pixels[i + 3]) / 255;
                var d = Math.Abs(a - b);
                total += d;
                worst = Math.Max(worst, d);
            }
        }
        var mean = total / ours.Pixels.Length;
        Assert.True(mean < 0.75 && worst < 48, $"mean difference {mean:F2}, worst {worst} (of 255)");
    }

    static Texture2D Load(string path)
    {
        var image = new Texture2D(1, 1);
        Assert.True(File.Exists(path), $"{path} is missing; {Regenerate}");
        Assert.True(image.LoadImage(File.ReadAllBytes(path)), $"{path} is not a PNG");
        return image;
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("The tests run outside the repository: Huebook.sln was not found above " + AppContext.BaseDirectory);
    }
}
