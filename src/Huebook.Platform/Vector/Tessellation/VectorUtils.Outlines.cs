using System.Numerics;
using Huebook.Platform.Vector.Svg;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>One flattened contour: its points (a closed one does not repeat its first point) and whether it was closed.</summary>
    public readonly record struct Outline(Vector2[] points, bool closed);

    /// <summary>
    /// SVG path data read as the importer reads it, as contours of cubic segments in the path's own coordinates.
    /// Throws <see cref="SvgImportException"/> for data the importer refuses.
    /// </summary>
    public static List<BezierContour> ParsePathData(string d)
    {
        ArgumentNullException.ThrowIfNull(d);
        return PathDataParser.Parse(d, SvgImportLimits.Default.MaxCoordinate);
    }

    /// <summary>The contours of <paramref name="shape"/> flattened as the tessellator flattens them, through <paramref name="transform"/>.</summary>
    public static List<Outline> FlattenShape(Shape shape, Matrix2D transform, TessellationOptions options)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return Outlines(shape.contours, transform, options);
    }

    static List<Outline> Outlines(IEnumerable<BezierContour> contours, Matrix2D transform, TessellationOptions options)
    {
        var result = new List<Outline>();
        foreach (var contour in contours)
        {
            if (contour.segments.Length == 0) continue;
            var points = Flatten(new Shape { contours = [contour] }, options)[0];
            var array = new Vector2[points.Count];
            for (var i = 0; i < array.Length; i++) array[i] = transform.MultiplyPoint(points[i]);
            result.Add(new Outline(array, contour.closed));
        }
        return result;
    }
}
