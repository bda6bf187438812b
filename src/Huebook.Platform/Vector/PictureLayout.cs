using Huebook.Platform.Graphics;
using Huebook.Platform.Vector.Svg;

namespace Huebook.Platform.Vector;

/// <summary>
/// How a colouring picture's scene is read: the import the colouring view opens it with, which root children
/// are the colour and line layers, and what each shape of the colour layer becomes. The app and the catalogue
/// tools both ask here, so a picture the tools pass is the picture the app builds.
/// </summary>
public static class PictureLayout
{
    /// <summary>The text in a special picture's file name; such a picture carries a bitmap under its shapes.</summary>
    public const string SpecialMark = "_special";

    public static bool IsSpecial(string fileName) => fileName.Contains(SpecialMark, StringComparison.Ordinal);

    /// <summary>
    /// Imports picture text as the colouring view does: coordinates as written (the layers are placed for a
    /// 0 0 512 512 view box), one picture unit per scene unit, no window size, no clipping. Throws
    /// <see cref="SvgImportException"/> for text the importer cannot use.
    /// </summary>
    public static SVGParser.SceneInfo Import(string text) => Import(text, null);

    /// <summary>As <see cref="Import(string)"/>, telling <paramref name="shapeRead"/> of each shape as it is read.</summary>
    public static SVGParser.SceneInfo Import(string text, SVGParser.ShapeRead? shapeRead)
    {
        using var reader = new StringReader(text);
        return SVGParser.ImportSVG(reader, ViewportOptions.DontPreserve, 0, 1, 0, 0, false, shapeRead: shapeRead);
    }

    /// <summary>
    /// The root children that hold the colour layer and the line layer. A special picture's bitmap comes first,
    /// except in freestyle, where it is opened as an ordinary picture.
    /// </summary>
    public static (int colours, int lines) LayerIndices(bool special, bool freestyle) =>
        special && !freestyle ? (1, 2) : (0, 1);

    /// <summary>
    /// The transform every line of a line layer is drawn with: that of the layer's only child group, or else of its
    /// second; identity without any. Shape runs are not groups and do not count.
    /// </summary>
    public static Matrix2D LineTransform(SceneNode lineLayer)
    {
        SceneNode? first = null;
        foreach (var child in lineLayer.children)
        {
            if (child.isShapeRun) continue;
            if (first is not null) return child.transform;
            first = child;
        }
        return first?.transform ?? Matrix2D.identity;
    }

    /// <summary>Solid magenta, the colour of number markers.</summary>
    public static bool IsMarker(Shape shape) => shape.fill is SolidFill { color: var c } && c == Color.magenta;

    /// <summary>What <paramref name="shape"/> becomes; in freestyle only solid fills other than magenta make shapes.</summary>
    public static PictureShapeKind Classify(Shape shape, bool freestyle = false) => shape.fill switch
    {
        SolidFill when IsMarker(shape) => freestyle ? PictureShapeKind.Skipped : PictureShapeKind.Marker,
        SolidFill => PictureShapeKind.Solid,
        GradientFill when !freestyle => PictureShapeKind.Gradient,
        _ => PictureShapeKind.Skipped,
    };

    /// <summary>A shape whose first contour is a single point has no area to tap, and so no colour.</summary>
    public static bool HasOutline(Shape shape) => shape.contours.Length > 0 && shape.contours[0].segments.Length > 1;

    /// <summary>
    /// Black, white and transparent take no palette colour: the engine fills such shapes by itself. Only red,
    /// green and blue count, so a picture's colour and its opaque shade are judged alike.
    /// </summary>
    public static bool IsUncoloured(Color c)
    {
        var opaque = c.WithAlpha(1f);
        return opaque == Color.black || opaque == Color.white;
    }

    /// <summary>The colour a gradient shape is numbered with: the average of its stops, transparent without any.</summary>
    public static Color AverageOf(GradientFill gradient)
    {
        if (gradient.stops.Length == 0) return Color.clear;
        float r = 0, g = 0, b = 0, a = 0;
        foreach (var s in gradient.stops)
        {
            r += s.color.r; g += s.color.g; b += s.color.b; a += s.color.a;
        }
        var n = gradient.stops.Length;
        return new Color(r / n, g / n, b / n, a / n);
    }

    /// <summary>
    /// The colour a shape of a numbered picture gets a number for, as the picture gives it (before its shade);
    /// null when it gets none: markers, shapes without a fill or an outline, black, white and transparent ones.
    /// </summary>
    public static Color? NumberedColourOf(Shape shape)
    {
        if (!HasOutline(shape)) return null;
        return shape.fill switch
        {
            SolidFill s when IsMarker(shape) || IsUncoloured(s.color) => null,
            SolidFill s => s.color,
            GradientFill g => AverageOf(g),
            _ => null,
        };
    }
}
