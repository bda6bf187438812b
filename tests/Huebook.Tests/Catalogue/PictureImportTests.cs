/*
 * Covers the way from a user's file to a numbered picture. PictureImport.Make reads the file,
 * reports its stages through a callback and returns an outcome with either the picture or a
 * Problem text for the user. NewFileName turns the source name into one that PictureFiles accepts
 * and that is not yet taken. Source files are written to a temporary folder, which is deleted
 * after each test.
 */
using System.Text;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Catalogue;

/// <summary>Files of the user's that cannot become pictures are refused in words, and names keep to the folder's rules.</summary>
public sealed class PictureImportTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-import-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static byte[] PngHeaderClaiming(int width, int height)
    {
        // A valid signature and IHDR of a huge image, and nothing after: the decoder must refuse it by its size.
        var bytes = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG stores its integers with the highest byte first, while BitConverter gives the lowest
        // first on common machines, hence the reversal.
        bytes.AddRange(BitConverter.GetBytes(width).Reverse());
        bytes.AddRange(BitConverter.GetBytes(height).Reverse());
        bytes.AddRange([8, 2, 0, 0, 0, 0, 0, 0, 0]);
        return [.. bytes];
    }

    /// <summary>
    /// Each row holds a filename, its bytes and the start of the expected message. The extension
    /// picks the kind of reading, then the content is checked: text.png fails at the signature,
    /// while truncated.jpg begins like a JPEG and is refused only when decoded.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "broken.svg", Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"10\""), "broken.svg cannot be made into a picture" },
        { "empty.svg", Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>"), "empty.svg cannot be made into a picture" },
        { "binary.svg", [0xFF, 0xFE, 0x00, 0xC3, 0x28], "binary.svg is not an SVG file" },
        { "entities.svg", Encoding.UTF8.GetBytes("<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><svg xmlns=\"http://www.w3.org/2000/svg\"><text>&x;</text></svg>"), "entities.svg cannot be made into a picture" },
        { "huge.png", PngHeaderClaiming(60_000, 60_000), "huge.png cannot be made into a picture" },
        { "text.png", Encoding.UTF8.GetBytes("just some words, not pixels"), "text.png is not a PNG or JPEG image" },
        { "truncated.jpg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16], "truncated.jpg cannot be made into a picture" },
        { "preferences.json", Encoding.UTF8.GetBytes("{}"), "preferences.json is not an SVG, PNG or JPEG file" },
        { "photo.gif", Encoding.UTF8.GetBytes("GIF89a"), "photo.gif is not an SVG, PNG or JPEG file" },
        { "nothing.png", [], "nothing.png is empty." },
    };

    /// <summary>
    /// Make must return the refusal instead of throwing. Only the start of the message is compared,
    /// so details may follow it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void AFileThatCannotBeAPictureIsRefusedInWords(string name, byte[] bytes, string expected)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        var outcome = PictureImport.Make(path, new PictureImportChoice(), _ => { }, CancellationToken.None);
        Assert.Null(outcome.Svg);
        Assert.StartsWith(expected, outcome.Problem, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(path)); // the user's file is left as it was
    }

    [Fact]
    public void AMissingFileOrOneTooLargeIsRefusedBeforeItIsRead()
    {
        var missing = PictureImport.Make(Path.Combine(folder, "gone.png"), new PictureImportChoice(), _ => { }, CancellationToken.None);
        Assert.Equal("gone.png is not there any more.", missing.Problem);
        var big = Path.Combine(folder, "big.png");
        // SetLength gives the file its size, one byte past the limit, without the test having to
        // write that much content.
        using (var file = File.Create(big)) file.SetLength(PictureImport.MaxFileBytes + 1);
        Assert.StartsWith("big.png is larger than", PictureImport.Make(big, new PictureImportChoice(), _ => { }, CancellationToken.None).Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// The left half is one red and the right half one blue, so two regions must come out although
    /// the choice passes 4. The stage texts are compared in order, as the user would see them.
    /// </summary>
    [Fact]
    public void APhotoBecomesAPictureAndEachStageIsTold()
    {
        var image = new Texture2D(64, 64);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++) image.SetPixel(x, y, x < 32 ? new Color(0.8f, 0.2f, 0.2f, 1) : new Color(0.2f, 0.3f, 0.8f, 1));
        var path = Path.Combine(folder, "two.png");
        File.WriteAllBytes(path, image.EncodeToPNG());
        var stages = new List<string>();
        var outcome = PictureImport.Make(path, new PictureImportChoice(4, Huebook.Imaging.RasterImport.ColourReduction.MedianCut), stages.Add, CancellationToken.None);
        Assert.Null(outcome.Problem);
        Assert.Equal(2, outcome.Regions);
        Assert.Equal(["Reading two.png…", "Finding the colours…", "Drawing the borders…", "Placing the numbers…"], stages);
    }

    /// <summary>
    /// Only the last extension is dropped. The rest is lowercased, and each run of characters other
    /// than plain letters and digits becomes one hyphen, trimmed at the ends: "Été à la plage!"
    /// leaves "t-la-plage". If nothing is left, "picture" stands in. The "my-" prefix is added even
    /// where the name has one, and it turns the reserved name CON into the acceptable "my-con".
    /// </summary>
    [Theory]
    [InlineData("Sunset.png", "my-sunset.svg")]
    [InlineData("preferences.json.png", "my-preferences-json.svg")]
    [InlineData("../../etc/passwd.svg", "my-passwd.svg")]
    [InlineData("CON.png", "my-con.svg")]
    [InlineData("Été à la plage!.jpg", "my-t-la-plage.svg")]
    [InlineData("…", "my-picture.svg")]
    [InlineData("my-sunset.png", "my-my-sunset.svg")]
    public void NamesAreMadeFromTheFileAndKeepToThePictureRules(string source, string expected)
    {
        var name = new MyPictures().NewFileName(source, _ => false);
        Assert.Equal(expected, name);
        Assert.Null(PictureFiles.Problem(name, folderIgnoresCase: true));
    }

    /// <summary>
    /// The caller's function tells which names are taken. Numbering starts at 2, so with
    /// "my-rose.svg" and "my-rose-2.svg" gone the next is 3.
    /// </summary>
    [Fact]
    public void ATakenNameIsNumbered()
    {
        var taken = new HashSet<string> { "my-rose.svg", "my-rose-2.svg" };
        Assert.Equal("my-rose-3.svg", new MyPictures().NewFileName("rose.png", taken.Contains));
    }

    /// <summary>
    /// Otherwise a picture could be given the name of the index and overwrite the list.
    /// </summary>
    [Fact]
    public void TheListOfMyPicturesIsOneOfTheAppsOwnFiles() =>
        Assert.NotNull(PictureFiles.Problem(MyPictures.IndexFile, folderIgnoresCase: false));
}
