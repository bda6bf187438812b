using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Huebook.Platform.Graphics;

namespace Huebook.Rendering;

/// <summary>
/// An animated PNG of same-sized opaque frames. The first frame is the PNG's own image, so any PNG reader shows it;
/// every later frame stores only the rectangle that changed since the one before, drawn over it, which keeps a
/// replay that fills one region a frame small. While the frames hold at most 255 colours (flat regions and their
/// edges) the file is indexed: a byte a pixel, and in later frames every pixel that did not change is the
/// see-through index, so a frame whose changes lie far apart is mostly one repeated byte. Past that it is 8-bit RGB.
/// </summary>
public sealed class ApngWriter(int width, int height)
{
    sealed class Frame(int x, int y, int w, int h, byte[] rgb, double seconds)
    {
        public readonly int x = x, y = y, w = w, h = h;
        public readonly byte[] rgb = rgb;
        public byte[]? indexed;
        public double seconds = seconds;
    }

    const int MostColours = 255;
    const byte SeeThrough = 0;

    readonly List<Frame> frames = [];
    readonly Dictionary<int, byte> palette = [];
    bool indexable = true;
    byte[]? previous;

    public int FrameCount => frames.Count;

    /// <summary>True while the frames fit in a palette, so the file will be indexed.</summary>
    public bool Indexed => indexable && frames.Count > 0;

    /// <summary>Adds a frame (RGBA rows from the top, as a capture holds them) shown for <paramref name="seconds"/>.</summary>
    public void Add(Texture2D frame, double seconds)
    {
        if (frame.width != width || frame.height != height) throw new ArgumentException($"a {frame.width} × {frame.height} frame in a {width} × {height} animation");
        var pixels = frame.Pixels;
        int x0 = 0, y0 = 0, x1 = width - 1, y1 = height - 1;
        if (previous is not null && !Changed(previous, pixels, out x0, out y0, out x1, out y1))
        {
            // Nothing changed: the last frame is shown longer instead.
            if (frames.Count > 0)
            {
                frames[^1].seconds += seconds;
                return;
            }
            (x0, y0, x1, y1) = (0, 0, 0, 0);
        }
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        var added = new Frame(x0, y0, w, h, CompressRgb(pixels, x0, y0, w, h), seconds);
        if (indexable) added.indexed = CompressIndexed(pixels, previous, x0, y0, w, h);
        if (!indexable) foreach (var f in frames) f.indexed = null;
        frames.Add(added);
        previous = (byte[])pixels.Clone();
    }

    bool Changed(byte[] a, byte[] b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = width; y0 = height; x1 = -1; y1 = -1;
        for (var y = 0; y < height; y++)
        {
            var row = y * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = row + x * 4;
                if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        return x1 >= 0;
    }

    /// <summary>The rectangle's rows, each with the Sub filter (flat colours become runs of zeros), deflated.</summary>
    byte[] CompressRgb(byte[] rgba, int x0, int y0, int w, int h)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var line = new byte[1 + w * 3];
            line[0] = 1;
            for (var y = y0; y < y0 + h; y++)
            {
                var src = (y * width + x0) * 4;
                for (var x = 0; x < w; x++)
                    for (var c = 0; c < 3; c++)
                    {
                        var v = rgba[src + x * 4 + c];
                        var left = x > 0 ? rgba[src + (x - 1) * 4 + c] : (byte)0;
                        line[1 + x * 3 + c] = (byte)(v - left);
                    }
                z.Write(line);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// The rectangle as palette indices (unfiltered), a pixel equal to the frame before as the see-through index;
    /// null, and no more indexing, once a 256th colour turns up.
    /// </summary>
    byte[]? CompressIndexed(byte[] rgba, byte[]? before, int x0, int y0, int w, int h)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var line = new byte[1 + w];
            for (var y = y0; y < y0 + h; y++)
            {
                var src = (y * width + x0) * 4;
                for (var x = 0; x < w; x++)
                {
                    var i = src + x * 4;
                    if (before is not null && before[i] == rgba[i] && before[i + 1] == rgba[i + 1] && before[i + 2] == rgba[i + 2])
                    {
                        line[1 + x] = SeeThrough;
                        continue;
                    }
                    var key = rgba[i] | rgba[i + 1] << 8 | rgba[i + 2] << 16;
                    if (!palette.TryGetValue(key, out var index))
                    {
                        if (palette.Count == MostColours)
                        {
                            indexable = false;
                            return null;
                        }
                        palette[key] = index = (byte)(palette.Count + 1);
                    }
                    line[1 + x] = index;
                }
                z.Write(line);
            }
        }
        return output.ToArray();
    }

    /// <summary>The file: played once and left on its last frame when <paramref name="loop"/> is false.</summary>
    public byte[] Encode(bool loop = false)
    {
        if (frames.Count == 0) throw new InvalidOperationException("an animation without frames");
        var indexed = Indexed;
        using var s = new MemoryStream();
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = (byte)(indexed ? 3 : 2); // palette or RGB
        Chunk(s, "IHDR", ihdr);
        if (indexed)
        {
            var plte = new byte[(palette.Count + 1) * 3];
            foreach (var (key, index) in palette)
            {
                plte[index * 3] = (byte)key;
                plte[index * 3 + 1] = (byte)(key >> 8);
                plte[index * 3 + 2] = (byte)(key >> 16);
            }
            Chunk(s, "PLTE", plte);
            Chunk(s, "tRNS", [0]); // index 0 is see-through, the rest opaque
        }
        var actl = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(actl, frames.Count);
        BinaryPrimitives.WriteInt32BigEndian(actl.AsSpan(4), loop ? 0 : 1);
        Chunk(s, "acTL", actl);
        var sequence = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            var data = indexed ? f.indexed! : f.rgb;
            var fctl = new byte[26];
            BinaryPrimitives.WriteInt32BigEndian(fctl, sequence++);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(4), f.w);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(8), f.h);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(12), f.x);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(16), f.y);
            BinaryPrimitives.WriteUInt16BigEndian(fctl.AsSpan(20), (ushort)Math.Clamp(Math.Round(f.seconds * 1000), 1, ushort.MaxValue));
            BinaryPrimitives.WriteUInt16BigEndian(fctl.AsSpan(22), 1000);
            fctl[24] = 0; // dispose: none, the next frame draws over this one
            // Blend: the first frame is the image itself; an indexed later one lets the frame before show through.
            fctl[25] = (byte)(indexed && i > 0 ? 1 : 0);
            Chunk(s, "fcTL", fctl);
            if (i == 0)
            {
                Chunk(s, "IDAT", data);
                continue;
            }
            var fdat = new byte[4 + data.Length];
            BinaryPrimitives.WriteInt32BigEndian(fdat, sequence++);
            data.CopyTo(fdat, 4);
            Chunk(s, "fdAT", fdat);
        }
        Chunk(s, "IEND", []);
        return s.ToArray();
    }

    internal static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>The CRC of PNG chunks (ISO 3309).</summary>
    public static class Crc32
    {
        static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
