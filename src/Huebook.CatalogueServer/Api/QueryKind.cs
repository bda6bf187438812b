namespace Huebook.CatalogueServer.Api;

/// <summary>What a request to api.php asks for.</summary>
internal enum QueryKind
{
    AdSettings,
    Latest,
    LatestDaily,
    Freestyle,
    CategoryList,
    FreestyleCategoryList,
    StoryCategoryList,
    CategoryPictures,
    FreestyleCategoryPictures,
    StoryCategoryPictures,
    Promotions,
}
