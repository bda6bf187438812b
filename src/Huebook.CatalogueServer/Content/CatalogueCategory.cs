namespace Huebook.CatalogueServer.Content;

/// <summary>One validated category of the content folder.</summary>
internal sealed record CatalogueCategory(
    string Cid,
    CategoryKind Kind,
    string Name,
    string Description,
    string IconPath);
