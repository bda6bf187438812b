using System.Globalization;
using System.Text;

namespace Huebook.Tests.Colouring;

/// <summary>Small pictures in the catalogue's layout: a colour layer of groups (region, then its marker) and a line layer.</summary>
public static class Pictures
{
    /// <summary>One region: a square of <paramref name="fill"/> at (x, y), with a marker in its middle unless told otherwise.</summary>
    public sealed record Region(float x, float y, float size, string fill, bool marker = true, float markerWidth = 10);

    public static string Build(IEnumerable<Region> regions, string? firstInLayer = null)
    {
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">\n");
        sb.Append("<g id=\"colours\">\n");
        if (firstInLayer is not null) sb.Append(firstInLayer).Append('\n');
        foreach (var r in regions)
        {
            sb.Append("<g>");
            sb.Append(Rect(r.x, r.y, r.size, r.size, r.fill));
            if (r.marker) sb.Append(Rect(r.x + r.size / 2 - r.markerWidth / 2, r.y + r.size / 2 - 2, r.markerWidth, 4, "#FF00FF"));
            sb.Append("</g>\n");
        }
        sb.Append("</g>\n<g id=\"lines\"><g>");
        foreach (var r in regions)
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{r.x}\" y=\"{r.y}\" width=\"{r.size}\" height=\"{r.size}\" fill=\"none\" stroke=\"#222222\" stroke-width=\"2\"/>");
        sb.Append("</g></g>\n</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// A special picture: the same layers after an embedded 512 × 512 bitmap of <paramref name="bitmap"/> on the
    /// third line, where the bitmap is read from.
    /// </summary>
    public static string Special(IEnumerable<Region> regions, Huebook.Platform.Graphics.Color bitmap)
    {
        var texture = new Huebook.Platform.Graphics.Texture2D(512, 512);
        for (var y = 0; y < 512; y++)
            for (var x = 0; x < 512; x++) texture.SetPixel(x, y, bitmap);
        texture.Apply();
        var png = Convert.ToBase64String(texture.EncodeToPNG());
        var plain = Build(regions);
        var body = plain[(plain.IndexOf('\n', StringComparison.Ordinal) + 1)..];
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n"
            + "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">\n"
            + "<image width=\"512\" height=\"512\" xlink:href=\"data:image/png;base64," + png + "\"/>\n"
            + body;
    }

    static string Rect(float x, float y, float w, float h, string fill) =>
        string.Format(CultureInfo.InvariantCulture, "<rect x=\"{0}\" y=\"{1}\" width=\"{2}\" height=\"{3}\" fill=\"{4}\"/>", x, y, w, h, fill);

    /// <summary>Four regions: red, blue, red and a black one that fills itself.</summary>
    public static string FourRegions() => Build([
        new Region(20, 20, 100, "#CC3333"),
        new Region(140, 20, 100, "#3366CC"),
        new Region(260, 20, 100, "#CC3333"),
        new Region(380, 20, 100, "#000000", marker: false),
    ]);

    /// <summary>
    /// One region whose outline runs through <paramref name="points"/> random points of the page, so it crosses
    /// itself almost everywhere: a few kilobytes that ask for hours of clipping.
    /// </summary>
    public static string Scribble(int points, int seed = 1)
    {
        var rnd = new Random(seed);
        var d = new StringBuilder("M");
        for (var i = 0; i < points; i++) d.Append(CultureInfo.InvariantCulture, $"{rnd.Next(512)} {rnd.Next(512)} ");
        return "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">\n"
            + "<g id=\"colours\"><g><path fill=\"#3366CC\" d=\"" + d + "Z\"/></g></g>\n<g id=\"lines\"><g/></g>\n</svg>\n";
    }

    /// <summary>World centre of a square region at (x, y) of <paramref name="size"/> picture units.</summary>
    public static System.Numerics.Vector2 Centre(float x, float y, float size) =>
        new((x + size / 2) / 100f - 2.56f, 2.56f - (y + size / 2) / 100f);
}
