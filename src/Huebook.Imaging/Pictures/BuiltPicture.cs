using Huebook.Imaging.Tracing;

namespace Huebook.Imaging.Pictures;

/// <summary>A picture ready to be written: regions in unit order, the shared borders, and what the painted rendering needs.</summary>
public sealed class BuiltPicture
{
    public BuiltPicture(IReadOnlyList<PictureRegion> regions, IReadOnlyList<FittedEdge> edges, Artwork artwork)
    {
        Regions = regions;
        Edges = edges;
        Artwork = artwork;
    }

    public IReadOnlyList<PictureRegion> Regions { get; }
    public IReadOnlyList<FittedEdge> Edges { get; }
    public Artwork Artwork { get; }

    /// <summary>The distinct palette colours, in the order their first region is written.</summary>
    public IReadOnlyList<string> PaletteHex => Regions.Select(r => r.Paint.PaletteColour.Hex).Distinct().ToList();
}
