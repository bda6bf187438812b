/*
 * Judges the shapes of one picture's colour layer, passes the faults to the add callback and
 * returns how many regions have a palette colour. Check sends the layer's own shapes, then each
 * child subtree through Walk, to Visit, which tells regions from markers and skipped shapes. The
 * field previous ties a marker to its region: a region sets it, CheckMarker tests against it, and
 * FinishPrevious closes it when the next region or the end arrives, so visiting order decides the
 * result. The fields add up and are not reset, so each layer needs a new instance.
 */
using System.Globalization;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Imaging.Geometry;
using Outline = Huebook.Imaging.Geometry.Shape;
using SceneShape = Huebook.Platform.Vector.Shape;

namespace Huebook.Studio.Validation;

/// <summary>
/// Walks the imported colour layer in the order the app builds it (a node's own shapes, then its child nodes)
/// and judges every shape as the app's build does. A marker numbers the shape built just before it, so that
/// shape must be in the same unit (the layer's children are shuffled as wholes) and the marker inside it.
/// </summary>
internal sealed class ColourLayerChecker(Action<ValidationIssue> add)
{
    // A broken generator can repeat one fault thousands of times; the first few say enough.
    const int ReportsPerRule = 12;

    // Unit of the layer's own shapes, which the shuffle never moves.
    const int LayerItself = -1;

    /// <summary>
    /// Severity is part of the key because one rule can report both errors and warnings; each pair
    /// gets its own limit.
    /// </summary>
    readonly Dictionary<(string Rule, IssueSeverity Severity), int> counts = [];
    readonly List<Vec2> markerCentres = [];
    /// <summary>
    /// Counts coloured and uncoloured regions alike, but not markers or skipped shapes; its value
    /// before the increment is the region's id.
    /// </summary>
    int shapeCount;
    int colourable;
    /// <summary>
    /// Stays set across unit borders, which lets CheckMarker notice a marker that opens a new unit.
    /// </summary>
    Previous? previous;

    sealed record Previous(int ShapeId, int Unit, Outline? Geometry, bool Coloured, string Colour)
    {
        public bool HasMarker { get; set; }
    }

    /// <summary>Checks the layer and returns the number of regions the app numbers in it.</summary>
    public int Check(SceneNode layer)
    {
        if (!layer.transform.isIdentity)
            Report(IssueSeverity.Error, ValidationRules.GroupTransform, "the colour layer has a transform, which the app does not apply to the shapes in its groups");
        foreach (var shape in layer.shapes) Visit(shape, layer.transform, LayerItself);
        for (var i = 0; i < layer.children.Count; i++) Walk(layer.children[i], i, isUnit: true);
        // A missing marker shows only once the next region arrives, so the last region needs this
        // extra call.
        FinishPrevious();
        // The app takes a picture whose markers mostly repeat the one before as broken and shows no numbers.
        var repeats = Enumerable.Range(1, Math.Max(0, markerCentres.Count - 2)).Count(i => (markerCentres[i] - markerCentres[i - 1]).Length < 1e-3);
        // The range compares at most n - 2 pairs, so this needs at least five markers: with 5,
        // three repeats give 2.5 < 3, while with 4, two repeats give 2 < 2 and pass.
        if (markerCentres.Count > 0 && markerCentres.Count / 2.0 < repeats)
            Report(IssueSeverity.Error, ValidationRules.MarkersRepeat, $"{repeats} of {markerCentres.Count} markers sit where the one before does; the app would show no numbers at all");
        if (colourable == 0) Report(IssueSeverity.Error, ValidationRules.Layers, "the colour layer holds no region the app numbers");
        // Goes straight to add, since Report would count the summary as one more fault and drop it
        // for being over the limit. With 15 faults, 12 were reported and this line stands for 3.
        foreach (var ((rule, severity), count) in counts.Where(c => c.Value > ReportsPerRule))
            add(new ValidationIssue(severity, rule, $"... and {count - ReportsPerRule} more of the same") { Faults = count - ReportsPerRule });
        return colourable;
    }

    /// <summary>A shape run's shapes are drawn with the transform of the node holding it (<paramref name="owner"/>).</summary>
    void Walk(SceneNode node, int unit, bool isUnit, SceneNode? owner = null)
    {
        // Without an owner a node places its own shapes. A shape run gets its parent's owner, even
        // through nested runs; transforms of outer groups are not multiplied in.
        owner ??= node;
        if (!node.transform.isIdentity)
            Report(IssueSeverity.Error, ValidationRules.GroupTransform,
                $"{Describe(node, unit, isUnit)} has a transform, which the app applies neither to its numbers nor to the groups inside it");
        foreach (var shape in node.shapes) Visit(shape, owner.transform, unit);
        foreach (var child in node.children) Walk(child, unit, isUnit: false, child.isShapeRun ? owner : null);
    }

    void Visit(SceneShape shape, Matrix2D transform, int unit)
    {
        switch (PictureLayout.Classify(shape))
        {
            case PictureShapeKind.Marker:
                CheckMarker(shape, unit);
                return;
            case PictureShapeKind.Skipped:
                // The importer keeps a shape without fill or stroke only for a gradient it could not resolve.
                if (shape.fill is null && shape.pathProps.stroke is null)
                    Report(IssueSeverity.Error, ValidationRules.Gradient,
                        $"a shape near {Format(Centre(Flatten(shape, transform)))} is filled with a gradient that the file does not define with stops (itself or through href); the app leaves it out");
                // Leaves previous untouched, so a marker after a skipped shape still belongs to
                // the region before it.
                return;
        }
        // Must run before previous is replaced below, or a region without a marker would go
        // unreported.
        FinishPrevious();
        var id = shapeCount++;
        var geometry = Flatten(shape, transform);
        var where = $"region {id} near {Format(Centre(geometry))}";
        var colour = PictureLayout.NumberedColourOf(shape);
        if (colour is null)
        {
            var source = shape.fill is SolidFill solid ? solid.color : (Color?)null;
            // A fill that is not itself an uncoloured one leaves the outline as the reason for the
            // missing colour. The white test below ignores alpha, so half-transparent white counts
            // as white.
            if (source is not { } plain || !PictureLayout.IsUncoloured(plain))
                Report(IssueSeverity.Error, ValidationRules.OnePieceOutline, $"{where}: its first outline is a single point, so the app gives it no colour");
            else if (plain.WithAlpha(1f) == Color.white)
                Report(IssueSeverity.Warning, ValidationRules.WhiteRegion,
                    $"{where} is white, which looks the same unfilled and filled: the app fills it by itself, so nobody ever colours it");
        }
        else
        {
            // Counted before the size test, so a region too small to tap is still part of the
            // returned number.
            colourable++;
            if (geometry is not null)
            {
                var (pole, distance) = Polylabel.Find(geometry.Contours, precision: 0.1);
                // The distance is a radius, hence the doubling: 1.5 from pole to edge means a
                // circle 3.00 wide.
                if (distance * 2 < PictureValidator.MinimumTapDiameter)
                    Report(IssueSeverity.Error, ValidationRules.RegionTooSmall,
                        $"region {id} near {Format(pole)} holds only a {distance * 2:0.00}-unit circle; at the deepest zoom a region needs {PictureValidator.MinimumTapDiameter:0.00}");
            }
        }
        // Uncoloured regions are stored too, so that a marker following one is reported rather
        // than credited to an earlier region.
        previous = new Previous(id, unit, geometry, colour is not null, Describe(shape));
    }

    void CheckMarker(SceneShape marker, int unit)
    {
        // The app places a label by the marker's own outline, whatever transform its group has.
        var geometry = Flatten(marker, Matrix2D.identity);
        var centre = Centre(geometry);
        if (previous is null)
        {
            Report(IssueSeverity.Error, ValidationRules.MarkerFirst, $"the marker at {Format(centre)} comes before the first region of the layer; the app closes such a picture and deletes its progress");
            return;
        }
        // Returns before HasMarker is set, so a misplaced marker does not spare the earlier region
        // its missing-number warning.
        if (previous.Unit != unit)
        {
            Report(IssueSeverity.Error, ValidationRules.MarkerFirst, $"the marker at {Format(centre)} opens its unit, so after the palette shuffle it numbers whichever region lands before it");
            return;
        }
        if (previous.HasMarker) Report(IssueSeverity.Warning, ValidationRules.MarkerFirst, $"region {previous.ShapeId} has a second marker at {Format(centre)}; it shows its number twice");
        previous.HasMarker = true;
        if (!previous.Coloured)
            Report(IssueSeverity.Error, ValidationRules.MarkerOnUncoloured, $"the marker at {Format(centre)} numbers region {previous.ShapeId} filled {previous.Colour}, which has no palette colour; its label would read 0");
        if (geometry is null) return;
        // Recorded before the size and position tests, so markers failing those still count as
        // possible repeats.
        markerCentres.Add(centre);
        var (min, max) = geometry.Bounds();
        if (previous.Geometry is null) return;
        if (max.X - min.X < PictureValidator.MinimumMarkerWidth)
            Report(IssueSeverity.Error, ValidationRules.MarkerSize, $"the marker of region {previous.ShapeId} at {Format(centre)} is {max.X - min.X:0.00} units wide; its number would never show");
        // The region was flattened with its node's transform and the marker without, so a
        // transformed group can push the two apart here.
        if (!previous.Geometry.Contains(centre))
            Report(IssueSeverity.Error, ValidationRules.MarkerOutside, $"the marker of region {previous.ShapeId} at {Format(centre)} lies outside that region");
    }

    void FinishPrevious()
    {
        // The pattern also fails on null, which covers the call made before the first region.
        if (previous is { Coloured: true, HasMarker: false })
            Report(IssueSeverity.Warning, ValidationRules.NoNumber,
                $"region {previous.ShapeId} near {Format(Centre(previous.Geometry))} has no marker: it shows no number and can only be found by its highlight");
    }

    void Report(IssueSeverity severity, string rule, string message)
    {
        var count = counts[(rule, severity)] = counts.GetValueOrDefault((rule, severity)) + 1;
        if (count <= ReportsPerRule) add(new ValidationIssue(severity, rule, message));
    }

    static string Describe(SceneNode node, int unit, bool isUnit)
    {
        var name = node.id is { Length: > 0 } id ? $"<{node.element} id=\"{id}\">" : $"<{node.element}>";
        return isUnit ? $"unit {unit} {name}" : $"{name} inside unit {unit}";
    }

    static string Describe(SceneShape shape) => shape.fill switch
    {
        SolidFill { color: var c } => "#" + Hex(c),
        GradientFill => "a gradient",
        _ => "nothing",
    };

    static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>
    /// Middle of the bounding box, which for a curved or hollow shape can lie outside it. A null
    /// outline gives (0, 0), and messages then show that point.
    /// </summary>
    static Vec2 Centre(Outline? geometry)
    {
        if (geometry is null) return default;
        var (min, max) = geometry.Bounds();
        return (min + max) / 2;
    }

    static string Format(Vec2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0})");

    /// <summary>The shape's contours as polygons in picture units, drawn with <paramref name="transform"/>; null when none has an area.</summary>
    static Outline? Flatten(SceneShape shape, Matrix2D transform)
    {
        var contours = new List<Vec2[]>();
        foreach (var contour in shape.contours)
        {
            var segments = contour.segments;
            var points = new List<Vec2>();
            // The last segment of an open contour only supplies an end point: four segments make
            // four curves when closed, three when open.
            var curves = contour.closed ? segments.Length : segments.Length - 1;
            for (var k = 0; k < segments.Length; k++)
            {
                var s = segments[k];
                points.Add(Point(s.p0));
                if (k >= curves) continue;
                var end = segments[(k + 1) % segments.Length].p0;
                if (IsStraight(s.p0, s.p1, s.p2, end)) continue;
                // Both ends are left out: n = 0 is the point just added, and n = 8 is the start of
                // the next segment. A closed contour of four bent curves thus yields 4 + 4 * 7 =
                // 32 points.
                for (var n = 1; n < CurveSamples; n++)
                {
                    var t = n / (float)CurveSamples;
                    var u = 1 - t;
                    points.Add(Point(u * u * u * s.p0 + 3 * u * u * t * s.p1 + 3 * u * t * t * s.p2 + t * t * t * end));
                }
            }
            // Fewer than three points enclose nothing, so a single straight line or an empty
            // contour is dropped.
            if (points.Count >= 3) contours.Add([.. points]);
        }
        var rule = shape.fill?.mode == FillMode.OddEven ? FillRule.EvenOdd : FillRule.NonZero;
        return contours.Count == 0 ? null : new Outline(contours, rule);

        Vec2 Point(System.Numerics.Vector2 p)
        {
            var q = transform.MultiplyPoint(p);
            return new Vec2(q.X, q.Y);
        }
    }

    const int CurveSamples = 8;

    /// <summary>A line written as a cubic keeps its controls on the chord; such a piece needs no samples.</summary>
    static bool IsStraight(System.Numerics.Vector2 p0, System.Numerics.Vector2 p1, System.Numerics.Vector2 p2, System.Numerics.Vector2 p3)
    {
        var d = p3 - p0;
        var length = d.Length();
        // With both ends together there is no chord to measure from, and the division below would
        // fail; a loop back to its start counts as bent unless its controls sit there too.
        if (length < 1e-6f) return p1 == p0 && p2 == p0;
        static float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a.X * b.Y - a.Y * b.X;
        // Cross product over chord length is a control's distance from the chord's line: for a
        // chord from (0, 0) to (10, 0) and a control at (3, 0.5), 5 / 10 = 0.5, so the piece is
        // sampled.
        return MathF.Abs(Cross(d, p1 - p0)) / length < 1e-3f && MathF.Abs(Cross(d, p2 - p0)) / length < 1e-3f;
    }
}
