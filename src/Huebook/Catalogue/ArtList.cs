namespace Huebook.Catalogue;

/// <summary>A list of <see cref="ArtData"/>; declared for the catalogue's shape, not filled by any flow yet.</summary>
public sealed class ArtList
{
    public List<ArtData> data = [];
}
