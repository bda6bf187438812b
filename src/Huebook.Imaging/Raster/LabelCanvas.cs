using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Raster;

/// <summary>
/// A square raster of integer labels over the 512-unit picture, painted in order like a painter's
/// canvas: each pixel keeps the label of the last shape whose area holds the pixel's centre.
/// </summary>
public sealed class LabelCanvas
{
    public LabelCanvas(int pixelsPerUnit, int units = 512)
    {
        PixelsPerUnit = pixelsPerUnit;
        Size = units * pixelsPerUnit;
        Labels = new int[Size * Size];
        Array.Fill(Labels, -1);
    }

    public int PixelsPerUnit { get; }
    public int Size { get; }

    /// <summary>Row-major labels; -1 where nothing was painted.</summary>
    public int[] Labels { get; }

    /// <summary>Calls <paramref name="visit"/>(row, first, last) for each run of pixels whose centres lie inside <paramref name="shape"/>.</summary>
    public void ForEachRun(Shape shape, Action<int, int, int> visit)
    {
        var scale = PixelsPerUnit;
        var contours = shape.Contours.Select(c => c.Select(p => p * scale).ToArray()).ToList();
        var size = Size;
        ScanConverter.Scan(contours, shape.Rule, size, 1, (row, x0, x1) =>
        {
            var first = Math.Max(0, (int)Math.Ceiling(x0 - 0.5));
            var last = Math.Min(size - 1, (int)Math.Ceiling(x1 - 0.5) - 1);
            if (last >= first) visit(row, first, last);
        });
    }

    /// <summary>Calls <paramref name="visit"/> for each pixel whose centre lies inside <paramref name="shape"/>.</summary>
    public void ForEachPixel(Shape shape, Action<int, int> visit) =>
        ForEachRun(shape, (row, first, last) =>
        {
            for (var x = first; x <= last; x++) visit(x, row);
        });

    public void Paint(Shape shape, int label) =>
        ForEachRun(shape, (row, first, last) => Array.Fill(Labels, label, row * Size + first, last - first + 1));

    /// <summary>A mask of the pixels inside <paramref name="shape"/>.</summary>
    public bool[] Mask(Shape shape)
    {
        var mask = new bool[Size * Size];
        ForEachRun(shape, (row, first, last) => Array.Fill(mask, true, row * Size + first, last - first + 1));
        return mask;
    }

    /// <summary>The picture point at the centre of pixel (x, y).</summary>
    public Vec2 PixelCentre(int x, int y) => new((x + 0.5) / PixelsPerUnit, (y + 0.5) / PixelsPerUnit);
}
