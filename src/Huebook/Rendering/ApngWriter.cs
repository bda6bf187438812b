using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Huebook.Platform.Graphics;

namespace Huebook.Rendering;

/// <summary>
/// An animated PNG of same-sized opaque frames (8-bit RGB). The first frame is the PNG's own image, so any PNG
/// reader shows it; every later frame stores only the rectangle that changed since the one before, drawn over it,
/// which keeps a replay that fills one region a frame small.
/// </summary>
public sealed class ApngWriter(int width, int height)
{
    readonly List<(int x, int y, int w, int h, byte[] data, double seconds)> frames = [];
    byte[]? previous;

    public int FrameCount => frames.Count;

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
                var last = frames[^1];
                frames[^1] = last with { seconds = last.seconds + seconds };
                return;
            }
            (x0, y0, x1, y1) = (0, 0, 0, 0);
        }
        frames.Add((x0, y0, x1 - x0 + 1, y1 - y0 + 1, Compress(pixels, x0, y0, x1 - x0 + 1, y1 - y0 + 1), seconds));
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
    byte[] Compress(byte[] rgba, int x0, int y0, int w, int h)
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

    /// <summary>The file: played once and left on its last frame when <paramref name="loop"/> is false.</summary>
    public byte[] Encode(bool loop = false)
    {
        if (frames.Count == 0) throw new InvalidOperationException("an animation without frames");
        using var s = new MemoryStream();
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // RGB
        Chunk(s, "IHDR", ihdr);
        var actl = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(actl, frames.Count);
        BinaryPrimitives.WriteInt32BigEndian(actl.AsSpan(4), loop ? 0 : 1);
        Chunk(s, "acTL", actl);
        var sequence = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            var (x, y, w, h, data, seconds) = frames[i];
            var fctl = new byte[26];
            BinaryPrimitives.WriteInt32BigEndian(fctl, sequence++);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(4), w);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(8), h);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(12), x);
            BinaryPrimitives.WriteInt32BigEndian(fctl.AsSpan(16), y);
            BinaryPrimitives.WriteUInt16BigEndian(fctl.AsSpan(20), (ushort)Math.Clamp(Math.Round(seconds * 1000), 1, ushort.MaxValue));
            BinaryPrimitives.WriteUInt16BigEndian(fctl.AsSpan(22), 1000);
            fctl[24] = 0; // dispose: none, the next frame draws over this one
            fctl[25] = 0; // blend: source (frames are opaque)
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
