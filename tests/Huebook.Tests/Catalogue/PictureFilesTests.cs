using Huebook.Catalogue;
using Huebook.Platform.Storage;

namespace Huebook.Tests.Catalogue;

public class PictureFilesTests
{
    static readonly string[] PictureSuffixes = ["", ".hue", "_freestyle.hue", ".png", "_freestyle.png"];
    static readonly string[] ProgressSuffixes = [".hue", "_freestyle.hue"];
    static readonly string[] OtherSuffixes = ["_freestyle", ".log", ".json"];

    /// <summary>Every file the app keeps for a picture called <paramref name="name"/> (the copy kept of unreadable progress up to its tenth).</summary>
    static IEnumerable<string> FilesOf(string name) =>
        PictureSuffixes.Select(s => name + s)
            .Concat(ProgressSuffixes.SelectMany(p => Enumerable.Range(0, 10)
                .Select(i => name + p + Utils.UnreadableSuffix + (i == 0 ? "" : "." + i))));

    [Theory]
    // the app's own files, in any case
    [InlineData("settings.json")]
    [InlineData("preferences.json")]
    [InlineData("huebook.log")]
    [InlineData("catalogue-server")]
    [InlineData("share.png")]
    [InlineData("SETTINGS.JSON")]
    // another picture's progress, thumbnails, freestyle variants and kept-aside copies
    [InlineData("glass_06.svg.hue")]
    [InlineData("glass_06.svg_freestyle.hue")]
    [InlineData("x.svg.png")]
    [InlineData("X.SVG.PNG")]
    [InlineData("x.svg_freestyle.png")]
    [InlineData("rose_freestyle.png")]
    [InlineData("rose.png.png")]
    [InlineData("x.svg_freestyle")]
    [InlineData("x.svg.hue.unreadable")]
    [InlineData("x.svg.hue.unreadable.3")]
    [InlineData("preferences.json.corrupt-20260101120000")]
    // hidden and temporary files, names without an extension, names systems change or refuse
    [InlineData(".x.svg.4242.0123456789abcdef0123456789abcdef.tmp")]
    [InlineData(".hidden.svg")]
    [InlineData("..")]
    [InlineData("glass_06")]
    [InlineData("x.svg.")]
    [InlineData("x.svg ")]
    [InlineData("settings.json:x")]
    [InlineData("a*b.svg")]
    [InlineData("CON.svg")]
    [InlineData("nul.svg")]
    [InlineData("a\\b.svg")]
    [InlineData("a\u0085b.svg")]
    [InlineData("")]
    public void AFilenameThatNamesAFileKeptForAnotherPurposeIsRefused(string name)
    {
        Assert.NotNull(PictureFiles.Problem(name, folderIgnoresCase: false));
        Assert.NotNull(PictureFiles.Problem(name, folderIgnoresCase: true));
    }

    [Theory]
    [InlineData("glass_06.svg")]
    [InlineData("rose.png")]
    [InlineData("rose.jpg")]
    [InlineData("dawn_special.svg")]
    [InlineData("free_glass_01.svg")]
    [InlineData("rose_freestyle.svg")]
    [InlineData("api.php_id=5")]
    public void OrdinaryNamesAndPngThumbnailNamesAreAccepted(string name)
    {
        Assert.Null(PictureFiles.Problem(name, folderIgnoresCase: false));
        Assert.Null(PictureFiles.Problem(name, folderIgnoresCase: true));
    }

    [Theory]
    [InlineData("Glass_06.svg")]
    [InlineData("rose.PNG")]
    [InlineData("caf\u00E9.svg")]
    [InlineData("\u212Aite.svg")] // the Kelvin sign, which some systems fold to "k"
    public void OnlyADataFolderThatIgnoresCaseRefusesUpperCaseAndNonAsciiNames(string name)
    {
        Assert.Null(PictureFiles.Problem(name, folderIgnoresCase: false));
        Assert.NotNull(PictureFiles.Problem(name, folderIgnoresCase: true));
    }

    [Fact]
    public void ALongNameIsRefused()
    {
        Assert.Null(PictureFiles.Problem(new string('a', PictureFiles.MaxNameBytes - 4) + ".svg", false));
        Assert.NotNull(PictureFiles.Problem(new string('a', PictureFiles.MaxNameBytes - 3) + ".svg", false));
        Assert.NotNull(PictureFiles.Problem(new string('\u00E9', PictureFiles.MaxNameBytes / 2) + ".svg", false));
    }

    /// <summary>
    /// Whatever names a catalogue sends, in whatever order: no two accepted names own a common file (without regard
    /// to case where the folder ignores it), and none owns a file of the app's own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoTwoAcceptedNamesShareAFile(bool folderIgnoresCase)
    {
        string[] stems = ["a", "rose", "x.svg", "rose.png", "b.jpg", "share", "settings", "preferences.json", "huebook", "catalogue-server", "A", "X.Svg"];
        var candidates = new HashSet<string>(stems, StringComparer.Ordinal);
        // Every name another name's files could be called, two levels deep, in two spellings.
        for (var round = 0; round < 2; round++)
        {
            foreach (var name in candidates.ToList())
            {
                foreach (var file in FilesOf(name).Concat(OtherSuffixes.Select(s => name + s)))
                {
                    candidates.Add(file);
                    candidates.Add(file.ToUpperInvariant());
                }
            }
        }
        var accepted = candidates.Where(n => PictureFiles.Problem(n, folderIgnoresCase) is null).ToList();
        Assert.Contains("rose.png", accepted);
        Assert.Contains("x.svg", accepted);

        var sameFile = folderIgnoresCase ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
        var owner = new Dictionary<string, string>(sameFile);
        foreach (var own in PictureFiles.AppFiles) owner[own] = "the app";
        foreach (var name in accepted)
        {
            foreach (var file in FilesOf(name))
            {
                if (owner.TryGetValue(file, out var other) && !sameFile.Equals(other, name))
                    Assert.Fail($"\"{name}\" and {other} would share the file \"{file}\"");
                owner[file] = name;
            }
        }
    }

    [Fact]
    public void HasSafeFilenameUsesTheRuleOnTheDerivedName()
    {
        Assert.False(new HDWallpaper { wallpaper_image = "https://h/p/a.svg", wallpaper_image_thumb = "https://h/t/b.svg.png" }.HasSafeFilename);
        Assert.True(new HDWallpaper { wallpaper_image = "https://h/p/a.svg", wallpaper_image_thumb = "https://h/t/b.png" }.HasSafeFilename);
        Assert.Equal("it is one of the app's own files", new HDWallpaper { wallpaper_image = "https://h/p/settings.json" }.FilenameProblem);
    }

    [Fact]
    public void TheDataFolderProbeLeavesNothingBehind()
    {
        using var folder = new TempDataFolder();
        var ignores = DataFolder.IgnoresCase;
        if (OperatingSystem.IsLinux()) Assert.False(ignores); // the usual Linux file systems tell case apart
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
