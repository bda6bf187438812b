using System.Text.Json.Serialization;

namespace Huebook.Catalogue;

/// <summary>The envelope of the three category lists (basic, freestyle, story).</summary>
public sealed class CategoryListResponse
{
    // Required when read: an answer without its list is no list, not an empty one.
    [JsonRequired]
    public List<Category> HD_WALLPAPER;

    public CategoryListResponse() => HD_WALLPAPER = [];

    public CategoryListResponse(List<Category> list) => HD_WALLPAPER = list ?? [];
}
