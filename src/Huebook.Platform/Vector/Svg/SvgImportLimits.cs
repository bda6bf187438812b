namespace Huebook.Platform.Vector.Svg;

/// <summary>Bounds on what an imported SVG may hold; pictures come from a server, so nothing is unbounded.</summary>
public sealed class SvgImportLimits
{
    public static SvgImportLimits Default { get; } = new();

    /// <summary>Elements in the whole document.</summary>
    public int MaxElements { get; init; } = 200_000;
    /// <summary>Element nesting depth.</summary>
    public int MaxDepth { get; init; } = 64;
    /// <summary>Largest magnitude of any number read (coordinates, lengths, transform entries).</summary>
    public float MaxCoordinate { get; init; } = 1e7f;
    /// <summary>Characters the document's own entities may expand to.</summary>
    public long MaxCharactersFromEntities { get; init; } = 1_000_000;
    /// <summary>Characters in the whole document.</summary>
    public long MaxCharactersInDocument { get; init; } = 50_000_000;
}
