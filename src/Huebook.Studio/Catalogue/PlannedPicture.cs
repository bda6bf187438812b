using Huebook.Studio.Generators;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Catalogue;

/// <summary>
/// One picture of the bundled catalogue: where it goes, and how to draw it. <see cref="Draw"/> takes an
/// attempt number: a draw whose region count does not fit the difficulty is drawn again from the next one.
/// </summary>
public sealed record PlannedPicture(
    string Id,
    string Stem,
    IReadOnlyList<string> Cids,
    int Order,
    string Description,
    Difficulty Difficulty,
    Func<int, Artwork> Draw)
{
    public bool IsSpecial => Stem.EndsWith("_special", StringComparison.Ordinal);
    public string SvgPath => $"pictures/{Stem}.svg";
    public string PreviewPath => $"previews/{Stem}.png";
}
