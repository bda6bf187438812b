/*
 * Renders the picture at icon size, draws a filled rounded square and its outline from small SVG
 * snippets, and blends the three pixel by pixel. The picture goes in first, weighted by the
 * square's alpha, and the rim follows on top with its own alpha. The images share one size and
 * four bytes per pixel, so a single index serves them all.
 */
using System.Globalization;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;
using Huebook.Platform.Vector;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Pictures;

/// <summary>Category icons: a small coloured rendering of a picture on a rounded square, transparent outside.</summary>
public static class IconPainter
{
    public const int Size = 128;

    const double Radius = 26;

    public static RgbaImage Paint(PictureDocument document)
    {
        var picture = PictureRenderer.Render(document, Size, coloured: true, lineScale: 1.8);
        // The rounded square's coverage, and a dark rim that sets the square off on any background.
        var mask = Draw($"<rect width=\"{Size}\" height=\"{Size}\" rx=\"{N(Radius)}\" fill=\"#FFFFFF\"/>");
        // A stroke is centred on its path, so insetting by half its width of 3 puts the outer edge
        // on the square's border, and the radius 26 - 1.5 = 24.5 keeps the corners concentric.
        var rim = Draw($"<rect x=\"1.5\" y=\"1.5\" width=\"{Size - 3}\" height=\"{Size - 3}\" rx=\"{N(Radius - 1.5)}\" fill=\"none\" "
            + $"stroke=\"{PictureSvgWriter.LineColour}\" stroke-width=\"3\"/>");
        var icon = new RgbaImage(Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var i = (y * Size + x) * 4;
                icon.Blend(x, y, new Rgb(picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]), mask.Pixels[i + 3] / 255.0);
                icon.Blend(x, y, new Rgb(rim.Pixels[i], rim.Pixels[i + 1], rim.Pixels[i + 2]), rim.Pixels[i + 3] / 255.0);
            }
        return icon;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a culture that writes 24,5 would spoil the
    /// SVG attribute.
    /// </summary>
    static string N(double v) => v.ToString(CultureInfo.InvariantCulture);

    static Texture2D Draw(string shape)
    {
        var scene = SVGParser.ImportSVG($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Size} {Size}\">{shape}</svg>",
            ViewportOptions.DontPreserve).scene;
        return SoftwareRasterizer.DrawScene(scene, new Rect(0, 0, Size, Size), Size, Size, Color.clear,
            new VectorUtils.TessellationOptions { MaxCordDeviation = 0.1f, SamplingStepSize = 0.05f }, 4);
    }
}
