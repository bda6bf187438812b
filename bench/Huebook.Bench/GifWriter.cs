namespace Huebook.Bench;

/// <summary>
/// A minimal GIF89a writer for comparing sizes with the replay's APNG: one palette for the whole animation (255
/// colours and a see-through index), each pixel mapped to its nearest palette colour, and every later frame storing
/// only the rectangle whose colours changed, its unchanged pixels see-through, LZW-coded as the format asks. Played
/// once, as the APNG is.
/// </summary>
public sealed class GifWriter(int width, int height, IReadOnlyList<(byte r, byte g, byte b)> palette) : IDisposable
{
    public void Dispose() => output.Dispose();

    const byte SeeThrough = 255;
    readonly MemoryStream output = new();
    readonly Dictionary<int, byte> nearest = [];
    byte[]? previous;
    bool started;

    /// <summary>The 256 most frequent colours over all <paramref name="frames"/> (white and the edges against it live only in the early ones).</summary>
    public static List<(byte r, byte g, byte b)> PaletteOf(IEnumerable<byte[]> frames)
    {
        var counts = new Dictionary<int, int>();
        foreach (var rgba in frames)
            for (var i = 0; i < rgba.Length; i += 4)
            {
                var key = rgba[i] | rgba[i + 1] << 8 | rgba[i + 2] << 16;
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        // Index 255 is kept see-through, for the pixels a frame leaves as they were.
        var list = counts.OrderByDescending(c => c.Value).Take(255).Select(c => ((byte)c.Key, (byte)(c.Key >> 8), (byte)(c.Key >> 16))).ToList();
        while (list.Count < 256) list.Add((0, 0, 0));
        return list;
    }

    /// <summary>The mean difference per channel (0–255) between the frames given and what the GIF shows.</summary>
    public double MeanError { get; private set; }

    long errorSum, errorCount;

    public void Add(byte[] rgba, double seconds)
    {
        if (!started) Header();
        var indexed = new byte[width * height];
        for (var i = 0; i < indexed.Length; i++)
        {
            var key = rgba[i * 4] | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2] << 16;
            if (!nearest.TryGetValue(key, out var index)) nearest[key] = index = Nearest(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2]);
            indexed[i] = index;
            var p = palette[index];
            errorSum += Math.Abs(p.r - rgba[i * 4]) + Math.Abs(p.g - rgba[i * 4 + 1]) + Math.Abs(p.b - rgba[i * 4 + 2]);
            errorCount += 3;
        }
        MeanError = (double)errorSum / errorCount;
        int x0 = 0, y0 = 0, x1 = width - 1, y1 = height - 1;
        if (previous is not null)
        {
            x0 = width; y0 = height; x1 = -1; y1 = -1;
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    if (indexed[y * width + x] == previous[y * width + x]) continue;
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = y;
                }
            if (x1 < 0) (x0, y0, x1, y1) = (0, 0, 0, 0);
        }
        var before = previous;
        previous = indexed;
        // Graphics control: the delay in hundredths, the frame left in place for the next to draw over, and a
        // see-through index for the pixels that did not change.
        var delay = (int)Math.Round(seconds * 100);
        output.Write([0x21, 0xF9, 4, (byte)(before is null ? 0x04 : 0x05), (byte)delay, (byte)(delay >> 8), SeeThrough, 0]);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        output.WriteByte(0x2C);
        Word(x0); Word(y0); Word(w); Word(h);
        output.WriteByte(0);
        var rect = new byte[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y0 + y) * width + x0 + x;
                rect[y * w + x] = before is not null && before[i] == indexed[i] ? SeeThrough : indexed[i];
            }
        Lzw(rect);
    }

    public byte[] Encode()
    {
        output.WriteByte(0x3B);
        return output.ToArray();
    }

    void Header()
    {
        started = true;
        output.Write("GIF89a"u8);
        Word(width); Word(height);
        output.Write([0xF7, 0, 0]); // a global table of 256 colours
        foreach (var (r, g, b) in palette) output.Write([r, g, b]);
    }

    void Word(int v)
    {
        output.WriteByte((byte)v);
        output.WriteByte((byte)(v >> 8));
    }

    byte Nearest(byte r, byte g, byte b)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var i = 0; i < SeeThrough; i++)
        {
            var (pr, pg, pb) = palette[i];
            var d = (pr - r) * (pr - r) + (pg - g) * (pg - g) + (pb - b) * (pb - b);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return (byte)best;
    }

    /// <summary>Variable-length LZW of 8-bit indices, codes packed from the lowest bit, in sub-blocks of at most 255 bytes.</summary>
    void Lzw(byte[] data)
    {
        const int minimum = 8, clear = 1 << minimum, end = clear + 1;
        output.WriteByte(minimum);
        var block = new List<byte>(255);
        int buffer = 0, bits = 0;
        void Emit(int code, int size)
        {
            buffer |= code << bits;
            bits += size;
            while (bits >= 8)
            {
                block.Add((byte)buffer);
                buffer >>= 8;
                bits -= 8;
                if (block.Count == 255) Flush();
            }
        }
        void Flush()
        {
            output.WriteByte((byte)block.Count);
            output.Write(block.ToArray());
            block.Clear();
        }
        var table = new Dictionary<int, int>();
        var next = end + 1;
        var codeSize = minimum + 1;
        Emit(clear, codeSize);
        var prefix = data[0];
        var current = (int)prefix;
        for (var i = 1; i < data.Length; i++)
        {
            var k = data[i];
            var key = current << 8 | k;
            if (table.TryGetValue(key, out var code))
            {
                current = code;
                continue;
            }
            Emit(current, codeSize);
            if (next < 4096)
            {
                table[key] = next++;
                if (next > 1 << codeSize && codeSize < 12) codeSize++;
            }
            else
            {
                Emit(clear, codeSize);
                table.Clear();
                next = end + 1;
                codeSize = minimum + 1;
            }
            current = k;
        }
        Emit(current, codeSize);
        // The table grew with the last code's predecessor: the end code may need the next width already.
        if (next >= 1 << codeSize && codeSize < 12) codeSize++;
        Emit(end, codeSize);
        if (bits > 0) block.Add((byte)buffer);
        if (block.Count > 0) Flush();
        output.WriteByte(0);
    }
}
