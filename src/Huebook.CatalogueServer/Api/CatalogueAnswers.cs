using System.Globalization;
using Huebook.CatalogueServer.Content;

namespace Huebook.CatalogueServer.Api;

/// <summary>
/// Builds the records of every list from the content. Addresses come from the configured public base
/// address only, never from the request, so a forged Host header cannot redirect the app's downloads.
/// </summary>
internal sealed class CatalogueAnswers
{
    public const string ImagesPath = "/huevault/images/";
    const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    // Pictures outside the daily schedule get a fixed date in the past, one day apart in manifest order,
    // so the same content always publishes the same dates.
    static readonly DateTime publicationEpoch = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    readonly ContentCatalogue content;
    readonly string baseAddress;
    readonly TimeProvider clock;

    public CatalogueAnswers(ContentCatalogue content, Uri publicBaseAddress, TimeProvider clock)
    {
        this.content = content;
        baseAddress = publicBaseAddress.AbsoluteUri.TrimEnd('/');
        this.clock = clock;
    }

    /// <summary>The answer to a query, or null when it names a category that is not one of its kind.</summary>
    public object? Answer(CatalogueQuery query) => query.Kind switch
    {
        QueryKind.AdSettings => new HdWallpaperList<AdSettingsRecord>([content.Ads]),
        QueryKind.Latest => Pictures(content.Latest),
        QueryKind.Freestyle => Pictures(content.LatestFreestyle),
        QueryKind.LatestDaily => Daily(),
        QueryKind.CategoryList => Categories(CategoryKind.Basic),
        QueryKind.FreestyleCategoryList => Categories(CategoryKind.Freestyle),
        QueryKind.StoryCategoryList => Categories(CategoryKind.Story),
        QueryKind.CategoryPictures => CategoryPictures(query.CategoryId, CategoryKind.Basic),
        QueryKind.FreestyleCategoryPictures => CategoryPictures(query.CategoryId, CategoryKind.Freestyle),
        QueryKind.StoryCategoryPictures => CategoryPictures(query.CategoryId, CategoryKind.Story),
        QueryKind.Promotions => Promotions(),
        _ => null,
    };

    /// <summary>The absolute address of a file of the content folder.</summary>
    public string FileAddress(string relativePath) =>
        baseAddress + ImagesPath + string.Join('/', relativePath.Split('/').Select(Uri.EscapeDataString));

    HdWallpaperList<PictureRecord> Pictures(IEnumerable<CataloguePicture> pictures) =>
        new([.. pictures.Select(p => Picture(p, content.CategoriesByCid[p.Cids[0]], PublicationDate(p)))]);

    // Entry 0 is due tomorrow, entry 1 today, entry 2 yesterday and so on, counted from the server's local day.
    HdWallpaperList<PictureRecord> Daily()
    {
        var today = clock.GetLocalNow().Date;
        return new([.. content.Daily.Select((p, i) =>
            Picture(p, content.CategoriesByCid[p.Cids[0]], today.AddDays(1 - i)))]);
    }

    HdWallpaperList<CategoryRecord> Categories(CategoryKind kind) =>
        new([.. content.Categories.Where(c => c.Kind == kind).Select(c => new CategoryRecord
        {
            Cid = c.Cid,
            CategoryName = c.Name,
            CategoryDescription = c.Description,
            CategoryImage = FileAddress(c.IconPath),
            CategoryImageThumb = FileAddress(c.IconPath),
            TotalWallpaper = content.PicturesByCid[c.Cid].Count.ToString(CultureInfo.InvariantCulture),
        })]);

    HdWallpaperList<PictureRecord>? CategoryPictures(string cid, CategoryKind kind)
    {
        if (!content.CategoriesByCid.TryGetValue(cid, out var category) || category.Kind != kind)
            return null;
        return new([.. content.PicturesByCid[cid].Select(p => Picture(p, category, PublicationDate(p)))]);
    }

    HdWallpaperList<PromotionRecord> Promotions() =>
        new([.. content.Promotions.Select(p => new PromotionRecord
        {
            PromoId = p.Id,
            PromoKind = p.Kind,
            PromoTitle = p.Title,
            PromoText = p.Text,
            PromoImage = FileAddress(p.ImagePath),
            Picture = Picture(p.Picture, content.CategoriesByCid[p.Picture.Cids[0]], PublicationDate(p.Picture)),
        })]);

    PictureRecord Picture(CataloguePicture picture, CatalogueCategory category, DateTime date) => new()
    {
        Id = picture.Id,
        CatId = category.Cid,
        WallpaperImage = FileAddress(picture.SvgPath),
        NonColorWallpaperImage = picture.PreviewPath.Length == 0 ? "" : FileAddress(picture.PreviewPath),
        // Left empty on purpose: the app then names the picture's files after the SVG address.
        WallpaperImageThumb = "",
        ImageDescription = picture.Description,
        TotalViews = picture.Views,
        Cid = category.Cid,
        CategoryName = category.Name,
        CategoryImage = FileAddress(category.IconPath),
        CategoryImageThumb = FileAddress(category.IconPath),
        ImageDate = date.ToString(DateFormat, CultureInfo.InvariantCulture),
        ImageOrder = picture.Order,
    };

    static DateTime PublicationDate(CataloguePicture picture) => publicationEpoch.AddDays(-picture.Index);
}
