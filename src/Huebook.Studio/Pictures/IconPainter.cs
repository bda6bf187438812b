using Huebook.Studio.Colour;
using Huebook.Studio.Geometry;
using Huebook.Studio.Raster;

namespace Huebook.Studio.Pictures;

/// <summary>Category icons: a small coloured rendering of a picture on a rounded square, transparent outside.</summary>
public static class IconPainter
{
    public const int Size = 128;

    public static RgbaImage Paint(PictureDocument document)
    {
        var picture = PictureRenderer.Render(document, Size, coloured: true, lineScale: 1.8);
        var icon = new RgbaImage(Size, Size);
        const double radius = 26;
        var mask = Shapes.RoundedRect(0, 0, Size, Size, radius);
        CoverageRasterizer.Fill(mask.Contours, FillRule.NonZero, Size, Size, (y, x0, x1, coverage) =>
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = (y * Size + x) * 4;
                icon.Blend(x, y, new Rgb(picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2]), coverage[x]);
            }
        });
        // A dark rim sets the square off on any background.
        var rim = new List<Vec2[]>();
        StrokeOutline.Build(Shapes.RoundedRect(1.5, 1.5, Size - 3, Size - 3, radius - 1.5).Contours[0].Append(new Vec2(1.5 + radius - 1.5, 1.5)).ToList(), 1.5, rim);
        CoverageRasterizer.Fill(rim, FillRule.NonZero, Size, Size, (y, x0, x1, coverage) =>
        {
            for (var x = x0; x <= x1; x++) icon.Blend(x, y, Rgb.Parse(PictureSvgWriter.LineColour), coverage[x]);
        });
        return icon;
    }
}
