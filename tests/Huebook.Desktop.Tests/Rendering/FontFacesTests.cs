/*
 * Tests how FontFaces.Locate settles on a regular and a bold font file: from a configured path, or
 * else from a lookup function that stands in for fontconfig. The files are made in a temporary
 * folder, which is deleted after each test.
 */
using Huebook.Desktop.Rendering;

namespace Huebook.Desktop.Tests.Rendering;

public sealed class FontFacesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Font(string name)
    {
        var path = Path.Combine(folder, name);
        // One byte is enough, as the tests compare paths and not glyphs.
        File.WriteAllBytes(path, [0]);
        return path;
    }

    [Fact]
    public void AConfiguredFontIsUsedForBothFaces()
    {
        var path = Font("Mine.ttf");
        // The lookup throws, so the test fails if a configured path still leads to fontconfig
        // being asked.
        Assert.Equal(new FontFaces(path, path), FontFaces.Locate(path, _ => throw new InvalidOperationException("fontconfig is not asked")));
    }

    [Fact]
    public void AMissingConfiguredFontIsAClearError()
    {
        var e = Assert.Throws<SettingsException>(() => FontFaces.Locate(Path.Combine(folder, "none.ttf")));
        Assert.Contains("does not exist", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FontconfigGivesTheRegularAndBoldFaces()
    {
        var regular = Font("Sans.ttf");
        var bold = Font("Sans-Bold.ttf");
        // The lookup tells the two requests apart by the end of the pattern.
        var faces = FontFaces.Locate(null, pattern => pattern.EndsWith("Bold", StringComparison.Ordinal) ? bold : regular);
        Assert.Equal(new FontFaces(regular, bold), faces);

        // A bold face that fontconfig names but that is not there falls back to the regular one.
        faces = FontFaces.Locate(null, pattern => pattern.EndsWith("Bold", StringComparison.Ordinal) ? Path.Combine(folder, "gone.ttf") : regular);
        Assert.Equal(new FontFaces(regular, regular), faces);
    }
}
