/*
 * Checks how progress records are saved to and loaded from the data folder through Utils,
 * including what happens when the file is missing or damaged. Each test gets its own
 * TempDataFolder, which also exposes the files present and the log lines that mention a path.
 * Damaged files are planted with File.WriteAllBytes and then read back through the loading calls.
 * The common rule is that loading hands back a usable record in every case shown, and that damaged
 * bytes are kept under a second name.
 */
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Storage;
using Huebook.Tests.Catalogue;

namespace Huebook.Tests.Colouring.Progress;

public sealed class ProgressStorageTests : IDisposable
{
    readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void SavedRecordLoadsBackWithTheSameValues()
    {
        var data = new PlayerArtworkData
        {
            isCompleted = true,
            coloredShapes = [5, 0, 12],
            randomizedOrderList = [2, 0, 1],
            randomizardColorList = [new Color(0.1f, 1f / 3f, 0.7f, 1f), new Color(float.Epsilon, 0.99999994f, 0, 1)],
        };
        // The extra shape is added between the save and the read, so a save that still looked at
        // the live list would put 99 in the file. It is removed again afterwards so that data
        // matches what was saved.
        Utils.SerializeAndSave(data, "rose.png.hue");
        // The save copied the record: what changes after it is not in the file.
        data.coloredShapes.Add(99);
        var saved = DataFolder.ReadAllBytes("rose.png.hue");
        data.coloredShapes.Remove(99);

        Assert.Equal(ProgressFile.Encode(data), saved);
        ProgressFileTests.AssertSame(data, Utils.DeserializeAndLoad("rose.png.hue"));
        Assert.True(Utils.TryLoadProgress("rose.png.hue", out var again));
        ProgressFileTests.AssertSame(data, again);
        // Only the target file may remain, so a helper file used while saving must be gone, and a
        // normal save and load must log nothing about the folder.
        Assert.Equal(["rose.png.hue"], folder.Files());
        Assert.Empty(folder.LinesAbout(folder.Path));
    }

    [Fact]
    public void SaveReplacesTheWholeFile()
    {
        // The first record is far longer than the second. If the old bytes were overwritten
        // without shortening the file, its tail would follow the new record and spoil the read.
        Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [.. Enumerable.Range(0, 500)] }, "a.hue");
        Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [1] }, "a.hue");
        Assert.Equal([1], Utils.DeserializeAndLoad("a.hue").coloredShapes);
    }

    [Fact]
    public void MissingFileGivesAnEmptyRecordAndAWarningWithTheFullPath()
    {
        var data = Utils.DeserializeAndLoad("never.png.hue");

        ProgressFileTests.AssertSame(new PlayerArtworkData(), data);
        // The log is checked before the second lookup, so exactly one warning belongs to
        // DeserializeAndLoad. The last check shows that looking for a missing file does not create
        // it.
        Assert.Equal([(LogLevel.Warning, "Could not find file at " + Path.Combine(folder.Path, "never.png.hue"))], folder.LinesAbout(folder.Path));
        Assert.False(Utils.TryLoadProgress("never.png.hue", out var tried));
        ProgressFileTests.AssertSame(new PlayerArtworkData(), tried);
        Assert.Empty(folder.Files());
    }

    /// <summary>
    /// Three kinds of damage: a record cut in half, bytes with no valid frame, and a valid frame
    /// whose text is not XML. The last one gets past the framing and fails only in the parser.
    /// </summary>
    public static TheoryData<byte[]> Corrupt()
    {
        var good = ProgressFile.Encode(new PlayerArtworkData { isCompleted = true, coloredShapes = [1, 2, 3] });
        return new()
        {
            good[..(good.Length / 2)],
            Enumerable.Range(0, 300).Select(i => (byte)(i * 91 + 7)).ToArray(),
            ProgressFileTests.Frame("this is not xml"),
        };
    }

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void CorruptFileIsKeptAsideOnceAndReadsAsEmpty(byte[] bytes)
    {
        var path = Path.Combine(folder.Path, "tulip.png.hue");
        File.WriteAllBytes(path, bytes);

        // Both loading calls run on the same damaged file. Each logs an error, which gives the two
        // lines counted below, but the second must recognise that these bytes are already copied.
        ProgressFileTests.AssertSame(new PlayerArtworkData(), Utils.DeserializeAndLoad("tulip.png.hue"));
        Assert.False(Utils.TryLoadProgress("tulip.png.hue", out var tried));
        ProgressFileTests.AssertSame(new PlayerArtworkData(), tried);

        // Read twice as the start-up discovery does: still one copy, identical to the original.
        Assert.Equal(["tulip.png.hue", "tulip.png.hue.unreadable"], folder.Files());
        Assert.Equal(bytes, File.ReadAllBytes(path + ".unreadable"));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        var lines = folder.LinesAbout(path);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    /// <summary>
    /// The copy's name depends on what was kept before: the first bytes take .unreadable, and
    /// different bytes take .unreadable.1. Overwriting the first copy would lose the earlier data.
    /// </summary>
    [Fact]
    public void ADifferentLaterCorruptionDoesNotOverwriteTheFirstCopy()
    {
        var path = Path.Combine(folder.Path, "lily.hue");
        File.WriteAllBytes(path, [1, 2, 3]);
        Utils.DeserializeAndLoad("lily.hue");
        File.WriteAllBytes(path, [4, 5, 6]);
        Utils.DeserializeAndLoad("lily.hue");

        Assert.Equal(["lily.hue", "lily.hue.unreadable", "lily.hue.unreadable.1"], folder.Files());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path + ".unreadable"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(path + ".unreadable.1"));
    }

    [Fact]
    public void SavingOverACorruptFileReplacesItAndKeepsTheCopy()
    {
        File.WriteAllBytes(Path.Combine(folder.Path, "iris.hue"), [0xFF, 0x00]);
        // The damaged file yields an empty record that can be filled and saved as usual.
        // Afterwards the main name holds the new record, and the two damaged bytes exist only in
        // the copy.
        var data = Utils.DeserializeAndLoad("iris.hue");
        data.coloredShapes.Add(9);
        Utils.SerializeAndSave(data, "iris.hue");

        Assert.True(Utils.TryLoadProgress("iris.hue", out var back));
        Assert.Equal([9], back.coloredShapes);
        Assert.Equal([0xFF, 0x00], File.ReadAllBytes(Path.Combine(folder.Path, "iris.hue.unreadable")));
    }
}
