/*
 * Compares the size, encoding time and colour error of a replay written as APNG and as GIF. Run
 * collects the pictures in memory and calls Measure for each. Measure rasterises all frames first
 * and then feeds the same pixel buffers to both writers, so drawing time enters neither figure.
 * ReadBack decodes the finished GIF with a separate library to check it against the last frame.
 */
using System.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Rendering;

namespace Huebook.Bench;

/// <summary>
/// The replay's file as an animated PNG against a GIF of the very same frames: bundled pictures and generated
/// ones, each finished in a shuffled order and replayed as "Save replay" does (512 pixels, at most 8 s, steps
/// merged evenly). Prints both sizes, the time to encode each and how far the GIF's 256 colours are from the frames.
/// </summary>
public static class ReplayFormats
{
    public static int Run(BenchOptions options, string checkout)
    {
        var total = Stopwatch.StartNew();
        Console.WriteLine($"Huebook replay formats: APNG (as saved) against GIF (256 colours, changed rectangles); .NET {Environment.Version}");
        var folder = Directory.CreateTempSubdirectory("huebook-bench-replay-").FullName;
        try
        {
            var pictures = new List<(string name, string svg)>();
            foreach (var name in new[] { "cat_01.svg", "bird_01.svg", "garden_04.svg" })
            {
                var path = Path.Combine(checkout, "catalogue", "pictures", name);
                // A bundled picture that is not in the checkout is left out without a message.
                if (File.Exists(path)) pictures.Add((name, File.ReadAllText(path)));
            }
            // A quick run uses a single generated picture of 1,000 regions; otherwise sizes below
            // 1,000 are dropped.
            foreach (var n in options.Quick ? [1000] : options.Regions.Where(r => r >= 1000))
            {
                var (file, _) = BenchPictures.Write(n, folder);
                pictures.Add((file, File.ReadAllText(Path.Combine(folder, file))));
            }
            // The column widths here have to match those of the row that Measure prints.
            Console.WriteLine($"{"picture",-22} {"regions",8} {"frames",7} {"APNG KB",9} {"kind",8} {"GIF KB",9} {"GIF/APNG",9} {"APNG ms",8} {"GIF ms",8} {"GIF error",10}");
            foreach (var (name, svg) in pictures) Measure(name, svg);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine("\n(GIF error: the mean difference per colour channel, 0–255, between the frames and the GIF's palette colours.)");
        Console.WriteLine($"Whole run: {total.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    static void Measure(string name, string svg)
    {
        var geometry = PictureGeometry.Build(svg, out var problem);
        if (geometry is null)
        {
            Console.WriteLine($"{name,-22} could not be drawn: {problem}");
            return;
        }
        // Maps a fill number to an index into geometry.regions; the loop below goes through it for
        // each region it shows.
        var ids = geometry.Numbered(null, false);
        // Finished in an order of its own, as a user fills a picture.
        var order = Enumerable.Range(0, ids.Count).OrderBy(i => (i * 7919L) % 10007).ToList();
        var ends = WorkExports.FrameEnds(order.Count);
        const int size = WorkExports.ReplaySize;
        var frames = new List<(byte[] rgba, double seconds)>();
        // There is one frame more than there are ends: frame 0 shows the lines alone, and frame f
        // shows the first ends[f - 1] regions of the order.
        for (var f = 0; f <= ends.Length; f++)
        {
            var shown = f == 0 ? 0 : ends[f - 1];
            var draws = new List<(int, int, uint)>();
            for (var k = 0; k < shown; k++)
            {
                var region = geometry.regions[ids[order[k]]];
                // A region's pieces lie side by side, so a start and a count are enough to find
                // them.
                for (var p = region.firstPiece; p < region.firstPiece + region.pieceCount; p++)
                    draws.Add((geometry.pieces[p].firstIndex, geometry.pieces[p].indexCount, Pack(geometry.pieces[p].color)));
            }
            // The lines join the list after the fills in each frame, which keeps them last in the
            // drawing order.
            for (var p = geometry.lines.first; p < geometry.lines.first + geometry.lines.count; p++)
                draws.Add((geometry.pieces[p].firstIndex, geometry.pieces[p].indexCount, Pack(geometry.pieces[p].color)));
            frames.Add((ThumbnailRaster.Rasterise(geometry.points, geometry.indices, draws, size, ThumbnailRaster.SamplesPerAxis),
                f == ends.Length ? WorkExports.LastFrameSeconds : WorkExports.FrameSeconds));
        }

        // The APNG time includes copying each buffer into a texture, since that is what the writer
        // takes.
        var watch = Stopwatch.StartNew();
        var apng = new ApngWriter(size, size);
        foreach (var (rgba, seconds) in frames)
        {
            var t = new Texture2D(size, size);
            t.SetPixels(size, size, rgba);
            apng.Add(t, seconds);
        }
        var apngBytes = apng.Encode();
        var apngMs = watch.Elapsed.TotalMilliseconds;

        watch.Restart();
        // Building the palette from all the frames is part of the GIF's time, because no frame can
        // be added before it exists.
        using var gif = new GifWriter(size, size, GifWriter.PaletteOf(frames.Select(f => f.rgba)));
        foreach (var (rgba, seconds) in frames) gif.Add(rgba, seconds);
        var gifBytes = gif.Encode();
        var gifMs = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"{name,-22} {ids.Count,8} {frames.Count,7} {apngBytes.Length / 1024.0,9:F0} {(apng.Indexed ? "indexed" : "RGB"),8} {gifBytes.Length / 1024.0,9:F0} {(double)gifBytes.Length / apngBytes.Length,9:F2} {apngMs,8:F0} {gifMs,8:F0} {gif.MeanError,10:F2}  {ReadBack(gifBytes, frames[^1].rgba)}");
        // When the variable names a folder, both files and the last frame are kept there for
        // viewing. The folder must exist already, as WriteAllBytes does not create it.
        if (Environment.GetEnvironmentVariable("HUEBOOK_BENCH_KEEP") is { Length: > 0 } keep)
        {
            File.WriteAllBytes(Path.Combine(keep, name + ".apng.png"), apngBytes);
            File.WriteAllBytes(Path.Combine(keep, name + ".gif"), gifBytes);
            var last = new Texture2D(size, size);
            last.SetPixels(size, size, frames[^1].rgba);
            File.WriteAllBytes(Path.Combine(keep, name + ".last.png"), last.EncodeToPNG());
        }
    }

    /// <summary>The GIF decoded by another reader (stb_image's): its frame count and its last frame against the picture.</summary>
    static string ReadBack(byte[] gif, byte[] last)
    {
        try
        {
            using var stream = new MemoryStream(gif);
            // An empty decode makes the index from the end throw an ArgumentOutOfRangeException,
            // which the filter below catches as an ArgumentException.
            var decoded = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha).ToList();
            var data = decoded[^1].Data;
            long sum = 0;
            for (var i = 0; i < last.Length; i += 4)
                for (var c = 0; c < 3; c++) sum += Math.Abs(data[i + c] - last[i + c]);
            // Alpha is not compared, so three bytes in four count: a 16-byte buffer of four pixels
            // has its sum divided by 12.
            return $"read back: {decoded.Count} frames, last one off by {sum / (last.Length * 0.75):F2}";
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            return "read back failed: " + e.Message;
        }
    }

    /// <summary>
    /// Multiplies the colour by its alpha and packs it with red in the lowest byte and alpha in the
    /// highest. Red 1, green 0.5, blue 0 at alpha 0.5 becomes 128, 64, 0 and 128, or 0x80004080.
    /// </summary>
    static uint Pack(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.r * a) | B(c.g * a) << 8 | B(c.b * a) << 16 | B(a) << 24;
    }
}
