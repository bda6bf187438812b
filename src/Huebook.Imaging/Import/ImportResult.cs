namespace Huebook.Imaging.Import;

/// <summary>The imported picture's SVG text and what the import changed on the way, one sentence each.</summary>
public sealed record ImportResult(string Svg, int Regions, int Colours, IReadOnlyList<string> Dropped, IReadOnlyList<string> Merged);
