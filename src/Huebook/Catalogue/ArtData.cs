namespace Huebook.Catalogue;

/// <summary>A named art entry; declared for the catalogue's shape, not filled by any flow yet.</summary>
public sealed class ArtData
{
    public string type;
    public string name;

    public ArtData(string type, string name)
    {
        this.type = type ?? "";
        this.name = name ?? "";
    }
}
