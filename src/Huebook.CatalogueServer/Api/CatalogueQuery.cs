using System.Net;

namespace Huebook.CatalogueServer.Api;

/// <summary>
/// A parsed api.php query. The app sends the whole query as one key ("latest") or one key with a value
/// ("cat_id=3"); anything else is refused rather than guessed at.
/// </summary>
internal readonly record struct CatalogueQuery(QueryKind Kind, string CategoryId = "")
{
    static readonly Dictionary<string, QueryKind> lists = new(StringComparer.Ordinal)
    {
        ["latest"] = QueryKind.Latest,
        ["latest_daily"] = QueryKind.LatestDaily,
        ["freestyle"] = QueryKind.Freestyle,
        ["cat_list"] = QueryKind.CategoryList,
        ["freestyle_cat_list"] = QueryKind.FreestyleCategoryList,
        ["story_cat_list"] = QueryKind.StoryCategoryList,
        ["promotions"] = QueryKind.Promotions,
    };

    static readonly Dictionary<string, QueryKind> byCategory = new(StringComparer.Ordinal)
    {
        ["cat_id"] = QueryKind.CategoryPictures,
        ["freestyle_cat_id"] = QueryKind.FreestyleCategoryPictures,
        ["story_cat_id"] = QueryKind.StoryCategoryPictures,
    };

    /// <summary>
    /// Parses the raw query string (with or without its leading "?"). Key and value are URL-decoded once,
    /// as standard query parsing does, so "cat_id=%31" asks for category "1".
    /// </summary>
    public static bool TryParse(string? rawQuery, out CatalogueQuery query)
    {
        query = default;
        var text = rawQuery ?? "";
        if (text.StartsWith('?'))
            text = text[1..];
        if (text.Length == 0)
        {
            query = new CatalogueQuery(QueryKind.AdSettings);
            return true;
        }
        if (text.Contains('&', StringComparison.Ordinal))
            return false;

        var equals = text.IndexOf('=', StringComparison.Ordinal);
        var key = WebUtility.UrlDecode(equals < 0 ? text : text[..equals]);
        if (equals < 0)
        {
            if (!lists.TryGetValue(key, out var listKind))
                return false;
            query = new CatalogueQuery(listKind);
            return true;
        }
        if (!byCategory.TryGetValue(key, out var kind))
            return false;
        var value = WebUtility.UrlDecode(text[(equals + 1)..]);
        if (value.Length == 0)
            return false;
        query = new CatalogueQuery(kind, value);
        return true;
    }
}
