namespace Huebook.CatalogueServer.Content;

/// <summary>One validated picture of the content folder.</summary>
/// <param name="Index">Position in the manifest's picture list; gives the picture its stable publication date.</param>
internal sealed record CataloguePicture(
    string Id,
    IReadOnlyList<string> Cids,
    string SvgPath,
    string PreviewPath,
    string Description,
    int Order,
    string Views,
    int Index);
