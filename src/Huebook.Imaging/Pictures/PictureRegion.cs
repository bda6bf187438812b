using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Pictures;

/// <summary>One colourable region of a built picture with its number marker.</summary>
public sealed class PictureRegion
{
    public PictureRegion(int id, Paint paint, int group, IReadOnlyList<RegionLoop> loops, Vec2 pole, double inscribedRadius)
    {
        Id = id;
        Paint = paint;
        Group = group;
        Loops = loops;
        Pole = pole;
        InscribedRadius = inscribedRadius;
    }

    public int Id { get; }
    public Paint Paint { get; }

    /// <summary>The unit of the colour layer the region is written in.</summary>
    public int Group { get; }

    public IReadOnlyList<RegionLoop> Loops { get; }

    /// <summary>The inside point farthest from the border; the marker is centred on it.</summary>
    public Vec2 Pole { get; }

    /// <summary>Radius of the largest circle inside the region, in picture units.</summary>
    public double InscribedRadius { get; }

    /// <summary>Side of the marker square: 0.4 of the inscribed diameter, at least 4 and at most 40 units.</summary>
    public double MarkerSize => Math.Clamp(0.8 * InscribedRadius, 4, 40);
}
