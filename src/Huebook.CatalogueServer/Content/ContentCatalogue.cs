using Huebook.CatalogueServer.Api;

namespace Huebook.CatalogueServer.Content;

/// <summary>The validated content of one folder, read once at start and never changed afterwards.</summary>
internal sealed class ContentCatalogue
{
    public required string RootPath { get; init; }
    public required IReadOnlyList<CatalogueCategory> Categories { get; init; }
    public required IReadOnlyList<CataloguePicture> Pictures { get; init; }
    public required IReadOnlyList<CataloguePicture> Latest { get; init; }
    public required IReadOnlyList<CataloguePicture> LatestFreestyle { get; init; }
    public required IReadOnlyList<CataloguePicture> Daily { get; init; }
    public required AdSettingsRecord Ads { get; init; }

    /// <summary>The house adverts, in manifest order.</summary>
    public IReadOnlyList<CataloguePromotion> Promotions { get; init; } = [];

    /// <summary>Categories by cid (cids are unique across kinds).</summary>
    public required IReadOnlyDictionary<string, CatalogueCategory> CategoriesByCid { get; init; }

    /// <summary>The pictures of each category, in manifest order.</summary>
    public required IReadOnlyDictionary<string, IReadOnlyList<CataloguePicture>> PicturesByCid { get; init; }

    /// <summary>The only files served: every path the manifest names, with its content type.</summary>
    public required IReadOnlyDictionary<string, string> Files { get; init; }

    /// <summary>Things worth a log line that do not stop the folder from being served (a named file not on disk yet).</summary>
    public required IReadOnlyList<string> Warnings { get; init; }
}
