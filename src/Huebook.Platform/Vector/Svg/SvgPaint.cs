/*
 * Turns the text of a fill or stroke into one of three things: no paint, a finished colour, or the
 * id of a gradient to look up later. TryParse handles the keywords and url references and passes
 * other text to TryParseColor, which gradient stops also call directly. Text that cannot be read
 * gives a false result rather than an exception, so the caller chooses the fallback.
 */
using System.Globalization;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Svg;

/// <summary>A parsed fill or stroke value: none, a colour, or a reference to a gradient.</summary>
internal readonly record struct SvgPaint(bool none, Color color, string? reference)
{
    public static readonly SvgPaint None = new(true, Color.clear, null);

    /// <summary>Reads a paint; false for one SVG renderers ignore (an unknown colour).</summary>
    public static bool TryParse(string text, Color currentColor, out SvgPaint paint)
    {
        var s = text.Trim();
        // Set before any return, so a failed parse and a url that does not start with # both leave
        // the caller with no paint.
        paint = None;
        if (s == "currentColor") { paint = new SvgPaint(false, currentColor, null); return true; }
        if (s.Length == 0 || s == "none" || s == "transparent") return true;
        if (s.StartsWith("url(", StringComparison.Ordinal))
        {
            var close = s.IndexOf(')', StringComparison.Ordinal);
            if (close < 0) return false;
            // Skips the four characters of "url(" and drops quotes, so url('#sky') gives the
            // reference "sky". The black stored beside a reference is only a filler until the
            // gradient is resolved.
            var inner = s[4..close].Trim().Trim('"', '\'');
            // Only references inside the document exist; anything else is never fetched.
            if (inner.StartsWith('#')) paint = new SvgPaint(false, Color.black, inner[1..]);
            return true;
        }
        if (!TryParseColor(s, out var c)) return false;
        paint = new SvgPaint(false, c, null);
        return true;
    }

    /// <summary>
    /// Do not use the colour after a false result: some failures leave black in it, while a failed
    /// name lookup overwrites it with the default value.
    /// </summary>
    public static bool TryParseColor(string s, out Color color)
    {
        color = Color.black;
        if (s.StartsWith('#'))
        {
            var hex = s.AsSpan(1);
            // Signs, spaces, an empty string and values beyond 32 bits all fail here; the switch
            // then accepts lengths 3, 6 and 8 only.
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Multiplying by 17 repeats a hex digit (0xF * 17 = 255), so #f80 becomes 255,
                    // 136, 0.
                    color = Color.FromBytes((byte)((v >> 8 & 0xF) * 17), (byte)((v >> 4 & 0xF) * 17), (byte)((v & 0xF) * 17));
                    return true;
                case 6:
                    color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                case 8:
                    color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                    return true;
                default:
                    return false;
            }
        }
        if (s.StartsWith("rgb", StringComparison.OrdinalIgnoreCase))
        {
            var open = s.IndexOf('(', StringComparison.Ordinal);
            var close = s.IndexOf(')', StringComparison.Ordinal);
            if (open < 0 || close < open) return false;
            // Commas, spaces and slashes all separate, so "rgba(255,0,0,0.5)" and "rgb(255 0 0 /
            // 50%)" both give four parts.
            var parts = s[(open + 1)..close].Split([',', ' ', '/'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is not (3 or 4)) return false;
            Span<float> ch = stackalloc float[4];
            ch[3] = 1f;
            for (var k = 0; k < parts.Length; k++)
            {
                var p = parts[k];
                var percent = p.EndsWith('%');
                if (!float.TryParse(percent ? p[..^1] : p, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    return false;
                // The fourth part is alpha, already 0 to 1 when written plain; the others count to
                // 255. A percentage is divided by 100 in either case, and the clamp below turns
                // 300 into 1.
                ch[k] = k == 3 ? (percent ? f / 100f : f) : percent ? f / 100f : f / 255f;
                ch[k] = Math.Clamp(ch[k], 0f, 1f);
            }
            color = new Color(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        return Named.TryGetValue(s, out color);
    }

    /// <summary>
    /// Names are matched without regard to case; one that is not listed makes TryParseColor return
    /// false.
    /// </summary>
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromBytes(0, 0, 0), ["white"] = Color.FromBytes(255, 255, 255),
        ["red"] = Color.FromBytes(255, 0, 0), ["lime"] = Color.FromBytes(0, 255, 0),
        ["green"] = Color.FromBytes(0, 128, 0), ["blue"] = Color.FromBytes(0, 0, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0), ["cyan"] = Color.FromBytes(0, 255, 255),
        ["aqua"] = Color.FromBytes(0, 255, 255), ["magenta"] = Color.FromBytes(255, 0, 255),
        ["fuchsia"] = Color.FromBytes(255, 0, 255), ["gray"] = Color.FromBytes(128, 128, 128),
        ["grey"] = Color.FromBytes(128, 128, 128), ["silver"] = Color.FromBytes(192, 192, 192),
        ["maroon"] = Color.FromBytes(128, 0, 0), ["olive"] = Color.FromBytes(128, 128, 0),
        ["navy"] = Color.FromBytes(0, 0, 128), ["purple"] = Color.FromBytes(128, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128), ["orange"] = Color.FromBytes(255, 165, 0),
        ["brown"] = Color.FromBytes(165, 42, 42), ["pink"] = Color.FromBytes(255, 192, 203),
        ["gold"] = Color.FromBytes(255, 215, 0), ["indigo"] = Color.FromBytes(75, 0, 130),
        ["violet"] = Color.FromBytes(238, 130, 238), ["darkgray"] = Color.FromBytes(169, 169, 169),
        ["lightgray"] = Color.FromBytes(211, 211, 211), ["skyblue"] = Color.FromBytes(135, 206, 235),
    };
}
