namespace Huebook.Catalogue;

/// <summary>The envelope of the three category lists (basic, freestyle, story).</summary>
public sealed class CategoryListResponse
{
    public List<Category> HD_WALLPAPER;

    public CategoryListResponse() => HD_WALLPAPER = [];

    public CategoryListResponse(List<Category> list) => HD_WALLPAPER = list ?? [];
}
