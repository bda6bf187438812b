using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Colouring;

/// <summary>
/// Label data made from one marker shape: the label is centred on the marker's box and its text box has the
/// marker's size, so the picture's author decides where every number sits.
/// </summary>
public sealed class SVGNumber
{
    public const float minSize = 0.7f;

    /// <summary>World position of the label centre, measured from the view box centre with y up.</summary>
    public Vector2 coords { get; private set; }
    /// <summary>Text box in picture units.</summary>
    public Vector2 size { get; private set; }
    public int baseColorID { get; private set; }
    public int shapeNameCount { get; private set; }
    public VectorScene? scene { get; private set; }

    public void InitalizeCoords(Shape baseShape, int _baseColor, int _shapeNameCount) =>
        InitalizeCoords(baseShape, _baseColor, _shapeNameCount, SVGManager.Instance.viewBox);

    public void InitalizeCoords(Shape baseShape, int _baseColor, int _shapeNameCount, Rect viewBox)
    {
        ArgumentNullException.ThrowIfNull(baseShape);
        baseColorID = _baseColor;
        shapeNameCount = _shapeNameCount;
        SetOutline(BoxOf(baseShape), viewBox);
    }

    /// <summary>The box of a marker's outline as the labels take it; null for one without an outline.</summary>
    internal static (Vector2 min, Vector2 max)? BoxOf(Shape marker) =>
        VectorUtils.OutlineBounds(marker, Matrix2D.identity, SVGUtils.GetLowTesselationOptions());

    /// <summary>As <see cref="InitalizeCoords(Shape, int, int, Rect)"/> with the marker's <see cref="BoxOf"/> worked out already.</summary>
    internal void InitalizeCoords((Vector2 min, Vector2 max)? box, int _baseColor, int _shapeNameCount, Rect viewBox)
    {
        baseColorID = _baseColor;
        shapeNameCount = _shapeNameCount;
        SetOutline(box, viewBox);
    }

    void SetOutline((Vector2 min, Vector2 max)? box, Rect viewBox)
    {
        var (min, max) = box ?? (Vector2.Zero, Vector2.Zero);
        SetBox(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y), viewBox);
    }

    /// <summary>Places the label for a marker box <paramref name="s"/> in picture units.</summary>
    internal void SetBox(Rect s, Rect v)
    {
        coords = new Vector2(
            (s.x - v.x + s.width / 2f) / 100f - v.width / 200f,
            v.height / 200f - (s.y - v.y + s.height / 2f) / 100f);
        size = s.width < minSize ? new Vector2(minSize, minSize) : new Vector2(s.width, s.height);
    }
}
