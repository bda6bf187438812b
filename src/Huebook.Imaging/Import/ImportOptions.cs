namespace Huebook.Imaging.Import;

/// <summary>How an outside illustration is turned into a picture.</summary>
public sealed record ImportOptions
{
    /// <summary>Most palette colours the picture may use; nearer colours are merged until it fits.</summary>
    public int MaxColours { get; init; } = 16;

    /// <summary>
    /// Smallest circle (picture units, after scaling to 512) a region must hold; smaller ones are merged into
    /// the neighbour they share most border with. Six units keep a readable number inside.
    /// </summary>
    public double MinRegionDiameter { get; init; } = 6;
}
