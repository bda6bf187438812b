using System.Buffers.Binary;
using System.IO.Compression;

namespace Huebook.Rendering;

/// <summary>
/// A quick PNG writer for opaque thumbnails: 8-bit RGB, the Up filter (flat regions become runs of zeros) and
/// fast deflate. About ten times quicker than the general writer at 256 pixels, for files a little larger.
/// </summary>
public static class ThumbnailPng
{
    /// <summary>RGBA rows from the top, alpha dropped.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        using var data = new MemoryStream(width * height);
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            var line = new byte[1 + width * 3];
            var above = new byte[width * 3];
            var current = new byte[width * 3];
            line[0] = 2; // Up
            for (var y = 0; y < height; y++)
            {
                var src = y * width * 4;
                for (var x = 0; x < width; x++)
                {
                    current[x * 3] = rgba[src + x * 4];
                    current[x * 3 + 1] = rgba[src + x * 4 + 1];
                    current[x * 3 + 2] = rgba[src + x * 4 + 2];
                }
                for (var i = 0; i < current.Length; i++) line[1 + i] = (byte)(current[i] - above[i]);
                z.Write(line);
                (above, current) = (current, above);
            }
        }
        using var s = new MemoryStream((int)data.Length + 64);
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // RGB
        ApngWriter.Chunk(s, "IHDR", ihdr);
        ApngWriter.Chunk(s, "IDAT", data.ToArray());
        ApngWriter.Chunk(s, "IEND", []);
        return s.ToArray();
    }
}
