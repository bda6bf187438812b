using Huebook.Studio.Colour;
using Huebook.Studio.Geometry;
using Huebook.Studio.Raster;

namespace Huebook.Studio.Pictures;

/// <summary>Draws a picture document: as uncoloured line art (the catalogue preview) or fully coloured.</summary>
public static class PictureRenderer
{
    /// <summary>
    /// The picture at <paramref name="size"/> pixels: coloured or as line art on white. Small images can
    /// widen the lines (<paramref name="lineScale"/>) so they do not fade away.
    /// </summary>
    public static RgbaImage Render(PictureDocument document, int size, bool coloured, bool drawLines = true, double lineScale = 1,
        bool markers = false)
    {
        var image = new RgbaImage(size, size);
        image.Clear(Rgb.White);
        var scale = size / 512.0;
        if (coloured)
            foreach (var shape in document.Shapes.Where(s => !s.IsMarker))
                FillShape(image, document, shape, scale);
        if (drawLines) DrawLines(image, document, scale, lineScale);
        if (markers)
            foreach (var shape in document.Shapes.Where(s => s.IsMarker))
                FillShape(image, document, shape, scale);
        return image;
    }

    public static void FillShape(RgbaImage image, PictureDocument document, DocumentShape shape, double scale)
    {
        var contours = shape.Contours.Select(c => c.Select(p => p * scale).ToArray()).ToList();
        DocumentGradient? gradient = null;
        if (shape.GradientId is { } id && !document.Gradients.TryGetValue(id, out gradient))
            throw new FormatException($"The fill {shape.Fill} names no gradient of the file.");
        var solid = gradient is null ? Rgb.Parse(shape.Fill) : default;
        CoverageRasterizer.Fill(contours, shape.Rule, image.Width, image.Height, (y, x0, x1, coverage) =>
        {
            for (var x = x0; x <= x1; x++)
            {
                var colour = gradient?.ColourAt(new Vec2((x + 0.5) / scale, (y + 0.5) / scale)) ?? solid;
                image.Blend(x, y, colour, coverage[x]);
            }
        });
    }

    public static void DrawLines(RgbaImage image, PictureDocument document, double scale, double lineScale = 1)
    {
        foreach (var line in document.Lines)
        {
            var outline = new List<Vec2[]>();
            foreach (var polyline in line.Polylines)
                StrokeOutline.Build(polyline.Select(p => p * scale).ToList(), line.Width * scale * lineScale / 2, outline);
            CoverageRasterizer.Fill(outline, FillRule.NonZero, image.Width, image.Height, (y, x0, x1, coverage) =>
            {
                for (var x = x0; x <= x1; x++) image.Blend(x, y, line.Stroke, coverage[x]);
            });
        }
    }
}
