using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Pictures;

/// <summary>
/// What a generator draws: filled shapes in painting order, each later one covering the earlier ones.
/// <see cref="PictureBuilder"/> turns the painted canvas into non-overlapping regions with shared borders,
/// so generators think in overlapping shapes and never in region topology.
/// </summary>
public sealed class Artwork
{
    readonly List<PaintOperation> operations = [];
    int groups;

    /// <summary>Where a painted rendering puts its warm glow (the sun, a lamp), if anywhere.</summary>
    public Vec2? GlowCentre { get; set; }
    public double GlowRadius { get; set; } = 140;
    public Rgb GlowColour { get; set; } = new(255, 226, 160);

    public IReadOnlyList<PaintOperation> Operations => operations;

    /// <summary>A unit id to pass as <c>group</c>, so shapes of several fills form one unit of the colour layer.</summary>
    public int NewGroup() => groups++;

    /// <summary>Paints <paramref name="shape"/> (only inside <paramref name="clip"/> when given).</summary>
    public void Fill(Shape shape, Paint paint, double weight = LineWeight.Normal, Shape? clip = null, int? group = null) =>
        FillCells(shape, null, _ => paint, weight, weight, clip, group);

    /// <summary>
    /// Paints <paramref name="shape"/> split into cells: each point goes to cell <paramref name="cellOf"/>(point),
    /// painted <paramref name="paintOf"/>(cell); a negative cell leaves the point unpainted. Borders between
    /// the cells get <paramref name="splitWeight"/>.
    /// </summary>
    public void FillCells(Shape shape, Func<Vec2, int>? cellOf, Func<int, Paint> paintOf, double weight = LineWeight.Normal,
        double splitWeight = LineWeight.Fine, Shape? clip = null, int? group = null) =>
        operations.Add(new PaintOperation(shape, clip, cellOf, paintOf, weight, splitWeight, group ?? NewGroup()));

    /// <summary>Paints a ring split into <paramref name="sectors"/> equal sectors coloured by <paramref name="paintOf"/>.</summary>
    public void FillSectors(Shape shape, Vec2 centre, int sectors, double phase, Func<int, Paint> paintOf,
        double weight = LineWeight.Normal, double splitWeight = LineWeight.Fine, Shape? clip = null, int? group = null) =>
        FillCells(shape, p => SectorOf(p, centre, sectors, phase), paintOf, weight, splitWeight, clip, group);

    public static int SectorOf(Vec2 p, Vec2 centre, int sectors, double phase)
    {
        var angle = Math.Atan2(p.Y - centre.Y, p.X - centre.X) - phase;
        var turn = angle / (2 * Math.PI);
        turn -= Math.Floor(turn);
        return Math.Min(sectors - 1, (int)(turn * sectors));
    }
}
