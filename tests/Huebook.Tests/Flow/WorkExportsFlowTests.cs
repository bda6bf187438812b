/*
 * Takes a work that is already finished from the gallery to its detail screen, saves it there as a
 * large picture and then as an animated replay, and inspects both files byte by byte or pixel by
 * pixel. The same four regions are written to the served catalogue and to the app's data folder,
 * so the seeded progress fits the picture. Tap drives the buttons through the state report's
 * targets, and Chunks splits the replay into its PNG chunks. The two saves run one after the
 * other, because both report through the same LastSavedPath.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Rendering;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Flow;

/// <summary>A finished work saved large and as a replay from its detail screen, where shares go.</summary>
public sealed class WorkExportsFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    /// <summary>
    /// Three regions side by side in a top row and one below the first, in a picture 512 wide. The
    /// pixel row and the frame count checked in the test both depend on this layout.
    /// </summary>
    static readonly Pictures.Region[] Regions =
    [
        new(40, 40, 120, "#E05A47"),
        new(190, 40, 120, "#4A7FD0"),
        new(340, 40, 120, "#E05A47"),
        new(40, 190, 120, "#5DBB63"),
    ];

    public async Task InitializeAsync()
    {
        File.WriteAllText(Path.Combine(content.Root, "pictures", "leaf.svg"), Pictures.Build(Regions));
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static List<RecentThumbnail> Cells => GalleryProbe.Latest;
    /// <summary>
    /// Searched for anew at each read, so it is null until the detail screen is open and does not
    /// go stale.
    /// </summary>
    static ResetScreen? Detail => SceneQueries.FindObjectOfType<ResetScreen>();
    static WorkExports Exports => SceneQueries.FindObjectOfType<WorkExports>()!;

    /// <summary>
    /// Targets are measured in a space 1920 high with y running down, while clicks take window
    /// pixels with y running up. In a window 960 high, a centre of (540, 480) becomes (270, 720).
    /// Both axes scale by the height. An absent name fails with the list of names that are there.
    /// </summary>
    void Tap(string name)
    {
        var targets = StateTarget.Capture(app.Host.Engine);
        var target = targets.FirstOrDefault(t => t.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"no target {name}; there are {string.Join(", ", targets.Select(t => t.Name))}");
        var h = app.Host.Engine.Screen.height;
        app.Host.Click(new Vector2(target.Centre.X * h / 1920f, h - target.Centre.Y * h / 1920f));
    }

    /// <summary>
    /// Walks the file from byte 8, past the PNG signature. A chunk is a four-byte big-endian
    /// length, a four-byte type, the data and a four-byte checksum, so the step is 12 plus the
    /// length: a 13-byte IHDR at 8 puts the next chunk at 33.
    /// </summary>
    static List<(string type, byte[] data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length. It starts from all
            // ones and is inverted at the end, so the second Update continues from the first one's
            // raw value.
            Assert.Equal(ApngWriter.Crc32.Update(ApngWriter.Crc32.Update(0xFFFFFFFFu, Encoding.ASCII.GetBytes(type)), data) ^ 0xFFFFFFFFu, crc);
            chunks.Add((type, data));
            at += 12 + length;
        }
        return chunks;
    }

    [Fact]
    public void AFinishedWorkIsSavedLargeAndAsAReplayWhereSharesGo()
    {
        File.WriteAllText(Path.Combine(app.DataFolder, "leaf.svg"), Pictures.Build(Regions));
        // Seeded before Boot so that the app finds a finished work at its start; the four ids
        // cover the four regions.
        app.Seed(() => Utils.SerializeAndSave(new PlayerArtworkData { isCompleted = true, coloredShapes = [2, 0, 3, 1] }, "leaf.svg.hue"));
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        Assert.True(app.Host.RunUntil(() => Cells.Count > 0 && Cells.All(c => !c.IsLoading)));
        app.Host.RunFor(0.5);
        Tap("cell:leaf.svg");
        Assert.True(app.Host.RunUntil(() => Detail is { IsReplaying: true }));
        app.Host.RunFor(0.5);

        Tap("button:save-large");
        Assert.True(app.Host.RunUntil(() => Exports.LastSavedPath is not null, 60), "the large picture was not saved");
        var large = Exports.LastSavedPath!;
        Assert.StartsWith(Path.Combine(app.DataFolder, "Pictures", "Huebook", "Leaf large "), large, StringComparison.Ordinal);
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(large)));
        Assert.Equal((WorkExports.LargeSize, WorkExports.LargeSize), (image.width, image.height));
        // Drawn at that size: every edge blends over a pixel or two, where a 512-pixel drawing scaled up would
        // spread each over four or more.
        var row = 2048 * 100 / 512;
        int run = 0, longest = 0, edges = 0;
        for (var x = 1; x < 2048; x++)
        {
            // The green channel alone tells the colours on this row apart: 0x5A and 0x7F belong to
            // the top regions, and the fourth region's 0xBB does not occur here.
            var c = image.GetPixel(x, row); // rows from the top
            // Neither white, the line colour nor a region's: a blend.
            var between = c.g < 0.94f && Math.Abs(c.g - 0x22 / 255f) > 0.06f && Math.Abs(c.g - 0x5A / 255f) > 0.06f && Math.Abs(c.g - 0x7F / 255f) > 0.06f;
            run = between ? run + 1 : 0;
            // Counts jumps between neighbouring pixels. A blended edge can count more than once,
            // so the check below is only a minimum: three regions with two sides each make 6.
            if (Math.Abs(c.g - image.GetPixel(x - 1, row).g) > 0.1f) edges++;
            longest = Math.Max(longest, run);
        }
        Assert.True(edges >= 6, $"{edges} edges along the row");
        Assert.InRange(longest, 0, 3);
        app.Host.RunFor(0.5);
        Assert.Contains(StateTarget.Capture(app.Host.Engine), t => t.Name == "button:popup-open-folder");
        // An open popup covers the buttons behind it, so it has to be closed before the replay can
        // be tapped.
        Tap("button:popup-ok");
        app.Host.RunFor(0.5);

        Tap("button:save-replay");
        // LastSavedPath still holds the large picture's path when the replay starts, so being
        // non-null is not enough; it must also differ from that path.
        Assert.True(app.Host.RunUntil(() => Exports.LastSavedPath != large && Exports.LastSavedPath is not null && !Exports.IsExporting, 60), "the replay was not saved");
        var replay = Exports.LastSavedPath!;
        Assert.StartsWith(Path.Combine(app.DataFolder, "Pictures", "Huebook", "Leaf replay "), replay, StringComparison.Ordinal);
        var bytes = File.ReadAllBytes(replay);
        var chunks = Chunks(bytes);
        Assert.Equal("IHDR", chunks[0].type);
        // The animation is announced before its first frame (after the palette, when there is one).
        var actl = chunks.FindIndex(c => c.type == "acTL");
        // FindIndex gives -1 for a missing chunk, so the range also fails when there is no acTL or
        // no fcTL.
        Assert.InRange(actl, 1, chunks.FindIndex(c => c.type == "fcTL") - 1);
        var frames = BinaryPrimitives.ReadInt32BigEndian(chunks[actl].data);
        Assert.Equal(5, frames); // the line art, then a region a frame
        Assert.Equal(frames, chunks.Count(c => c.type == "fcTL"));
        // The first frame's pixels are in the ordinary IDAT data and only later frames use fdAT:
        // five frames give five fcTL and four fdAT, one for each later frame.
        Assert.Equal(frames - 1, chunks.Count(c => c.type == "fdAT"));
        Assert.Equal("IEND", chunks[^1].type);
        var first = new Texture2D(1, 1);
        // A plain PNG reader skips the animation chunks and sees the first frame as a still
        // picture.
        Assert.True(first.LoadImage(bytes), "the first frame does not decode as a PNG");
        Assert.Equal(WorkExports.ReplaySize, first.width);
    }
}
