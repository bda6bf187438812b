/*
 * Checks how a replay's steps are merged into frames, and that a written APNG shows the very
 * pictures it was given. Test pictures are drawn as textures and passed to ApngWriter; the encoded
 * bytes are read back by walking the chunks or through ApngReader, which redraws each frame over
 * the one before. The reader relies on chunk order: a frame's fcTL precedes its data, and the next
 * fcTL or the end completes it.
 */
using System.Buffers.Binary;
using System.Text;
using Huebook.Platform.Graphics;
using Huebook.Rendering;

namespace Huebook.Tests.Rendering;

public sealed class ApngWriterTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(150, 150)]
    [InlineData(5000, 150)]
    public void AReplayNeverRunsPastEightSecondsAndEndsOnTheLastStep(int steps, int frames)
    {
        // Each entry is the number of steps done when that frame ends. 150 steps give one per
        // frame; 5000 are merged into 150 frames of 33 or 34.
        var ends = WorkExports.FrameEnds(steps);
        Assert.Equal(frames, ends.Length);
        Assert.True(ends.Length + 1 <= WorkExports.MaxReplayFrames);
        // The small allowance absorbs rounding in the sum of doubles.
        Assert.True(ends.Length * WorkExports.FrameSeconds + WorkExports.LastFrameSeconds <= WorkExports.ReplayMaxSeconds + 1e-9);
        if (steps > 0) Assert.Equal(steps, ends[^1]);
        Assert.Equal(ends.Order(), ends);
        // Merged evenly: no frame takes more than one step above the others.
        var sizes = ends.Select((e, i) => e - (i == 0 ? 0 : ends[i - 1])).ToList();
        // No steps give no frames, and Max would throw on an empty list.
        if (sizes.Count > 0) Assert.InRange(sizes.Max() - sizes.Min(), 0, 1);
    }

    [Fact]
    public void LaterFramesHoldOnlyWhatChangedAndTheFirstDecodesAsAPlainPng()
    {
        // Draws a blue bar eight rows high and the given number of pixels wide on white, so going
        // from 16 to 32 changes just x 16 to 31.
        static Texture2D Frame(int filled)
        {
            var t = new Texture2D(64, 64);
            for (var y = 0; y < 64; y++)
                for (var x = 0; x < 64; x++)
                    t.SetPixel(x, y, x < filled && y < 8 ? new Color(0.2f, 0.4f, 0.9f) : Color.white);
            return t;
        }
        var writer = new ApngWriter(64, 64);
        writer.Add(Frame(0), 0.05);
        writer.Add(Frame(16), 0.05);
        writer.Add(Frame(16), 0.05); // no change: the frame before is held longer
        writer.Add(Frame(32), 0.5);
        var png = writer.Encode();

        var fctl = new List<byte[]>();
        // Starts after the 8-byte signature. A chunk has a 4-byte length, a 4-byte name, its body
        // and a 4-byte checksum, hence the step of 12 + length.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "fcTL") fctl.Add(png.AsSpan(at + 8, length).ToArray());
            at += 12 + length;
        }
        // Four pictures went in, but the third equals the second and gets no frame.
        Assert.Equal(3, fctl.Count);
        int Read(byte[] c, int offset) => BinaryPrimitives.ReadInt32BigEndian(c.AsSpan(offset));
        Assert.Equal((64, 64, 0, 0), (Read(fctl[0], 4), Read(fctl[0], 8), Read(fctl[0], 12), Read(fctl[0], 16)));
        // Width, height, x and y of the changed area: the 16 by 8 pixels added to the bar.
        Assert.Equal((16, 8, 16, 0), (Read(fctl[2], 4), Read(fctl[2], 8), Read(fctl[2], 12), Read(fctl[2], 16)));
        // The repeated picture's time is added to the frame before: 0.05 + 0.05 seconds, stored as
        // 100.
        Assert.Equal(100, BinaryPrimitives.ReadUInt16BigEndian(fctl[1].AsSpan(20)));
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(png));
        // This pixel is blue in the later frames, so white shows that a plain decoder gets the
        // first one.
        Assert.Equal(Color.white, decoded.GetPixel(0, 0));
    }

    /// <summary>Frames of scattered squares in <paramref name="colours"/> colours, each frame filling one more square.</summary>
    static List<Texture2D> Squares(int colours, int count)
    {
        var frames = new List<Texture2D>();
        var t = new Texture2D(96, 96);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = 255;
        frames.Add(Copy(t));
        for (var k = 0; k < count; k++)
        {
            // Squares far apart, so a frame's rectangle spans pixels that stayed as they were.
            int sx = k * 37 % 88, sy = k * 53 % 88;
            // Colours stay distinct past 256: c = 0 and c = 256 share red and green, but blue is 0
            // and 128. 300 of them are more than a palette's 256 entries.
            var c = k % colours;
            for (var y = sy; y < sy + 8; y++)
                for (var x = sx; x < sx + 8; x++)
                    t.SetPixel(x, y, new Color((c * 7 % 256) / 255f, (c * 13 % 256) / 255f, (c / 2 % 256) / 255f));
            frames.Add(Copy(t));
        }
        return frames;
    }

    /// <summary>
    /// Squares goes on drawing into one texture, so each frame is handed over as a separate one.
    /// </summary>
    static Texture2D Copy(Texture2D t)
    {
        var c = new Texture2D(t.width, t.height);
        c.SetPixels(t.width, t.height, t.Pixels);
        return c;
    }

    [Theory]
    [InlineData(40, true)] // a palette, with see-through pixels where nothing changed
    [InlineData(300, false)] // too many colours: RGB
    public void EveryFrameDecodesToExactlyThePictureGiven(int colours, bool indexed)
    {
        var frames = Squares(colours, 320);
        var writer = new ApngWriter(96, 96);
        foreach (var f in frames) writer.Add(f, 0.05);
        Assert.Equal(indexed, writer.Indexed);
        var shown = ApngReader.Frames(writer.Encode());
        // No picture may be folded into the one before: a place comes round again after 88
        // squares, and then in another colour.
        Assert.Equal(frames.Count, shown.Count);
        for (var i = 0; i < frames.Count; i++)
            for (var p = 0; p < frames[i].Pixels.Length; p += 4)
                Assert.True(frames[i].Pixels.AsSpan(p, 3).SequenceEqual(shown[i].AsSpan(p, 3)), $"frame {i}, pixel {p / 4}");
    }
}

/// <summary>Just enough of an APNG reader to check what each frame shows: 8-bit RGB or palette with tRNS, no filters but None and Sub.</summary>
static class ApngReader
{
    public static List<byte[]> Frames(byte[] png)
    {
        int width = 0, height = 0, type = 0;
        byte[] plte = [], trns = [];
        // Kept from frame to frame, since a frame may redraw just a part. Four bytes a pixel, the
        // fourth left at 0.
        byte[]? canvas = null;
        var shown = new List<byte[]>();
        (int x, int y, int w, int h, int blend) frame = default;
        var data = new MemoryStream();
        void Finish()
        {
            // The first fcTL comes before any image data, so there is nothing to draw yet.
            if (data.Length == 0) return;
            canvas ??= new byte[width * height * 4];
            using var z = new System.IO.Compression.ZLibStream(new MemoryStream(data.ToArray()), System.IO.Compression.CompressionMode.Decompress);
            var raw = new MemoryStream();
            z.CopyTo(raw);
            var bytes = raw.ToArray();
            var bpp = type == 2 ? 3 : 1;
            // Each row starts with a filter byte: 16 RGB pixels take 1 + 48 bytes.
            var stride = 1 + frame.w * bpp;
            for (var y = 0; y < frame.h; y++)
            {
                var line = bytes.AsSpan(y * stride + 1, stride - 1).ToArray();
                // Sub stores the difference from the pixel to the left, wrapping at 256: 10
                // followed by 250 decodes to 10 and 4. Any filter but None and Sub fails the test.
                if (bytes[y * stride] == 1) for (var i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                else Assert.Equal(0, bytes[y * stride]);
                for (var x = 0; x < frame.w; x++)
                {
                    var o = ((frame.y + y) * width + frame.x + x) * 4;
                    if (type == 2) { canvas[o] = line[x * 3]; canvas[o + 1] = line[x * 3 + 1]; canvas[o + 2] = line[x * 3 + 2]; continue; }
                    var index = line[x];
                    // tRNS may be shorter than the palette; entries past its end are opaque.
                    var clear = index < trns.Length && trns[index] == 0;
                    // With blend 1 a see-through pixel keeps what the earlier frames drew there.
                    if (clear && frame.blend == 1) continue;
                    canvas[o] = plte[index * 3]; canvas[o + 1] = plte[index * 3 + 1]; canvas[o + 2] = plte[index * 3 + 2];
                }
            }
            // The canvas is drawn on again, so without a clone each entry would show the last
            // frame.
            shown.Add((byte[])canvas.Clone());
            data.SetLength(0);
        }
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var name = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            switch (name)
            {
                case "IHDR": width = BinaryPrimitives.ReadInt32BigEndian(body); height = BinaryPrimitives.ReadInt32BigEndian(body[4..]); type = body[9]; break;
                case "PLTE": plte = body.ToArray(); break;
                case "tRNS": trns = body.ToArray(); break;
                case "fcTL":
                    // Must run before the new rectangle replaces the one that the collected data
                    // belongs to.
                    Finish();
                    frame = (BinaryPrimitives.ReadInt32BigEndian(body[12..]), BinaryPrimitives.ReadInt32BigEndian(body[16..]),
                        BinaryPrimitives.ReadInt32BigEndian(body[4..]), BinaryPrimitives.ReadInt32BigEndian(body[8..]), body[25]);
                    break;
                case "IDAT": data.Write(body); break;
                // Skips the 4-byte sequence number, which isn't part of the compressed data.
                case "fdAT": data.Write(body[4..]); break;
            }
            at += 12 + length;
        }
        // No fcTL follows the last frame, so it is completed here.
        Finish();
        return shown;
    }
}
