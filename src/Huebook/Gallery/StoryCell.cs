using System.Globalization;
using System.Text;
using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery;

/// <summary>One story series in the story panel's list: its icon, name and picture count; pressing it opens the series.</summary>
public sealed class StoryCell : Component
{
    static readonly CompositeFormat Pictures = CompositeFormat.Parse(CategoryCell.PicturesFormat);

    public Image? imgIcon;
    public Text txtTitle = null!;
    public Text txtDescription = null!;
    /// <summary>The name's first letter, shown in place of an icon that has not arrived.</summary>
    public Text? txtInitial;
    public Category? category;
    public int row;

    Category? iconSource;

    public string? TargetName => category is { } c ? "story:" + c.cid : null;

    public void SetItemData(Category category, int index)
    {
        // A recycled cell must not keep redrawing the series it showed before.
        if (iconSource is not null) iconSource.OnIconChanged -= ShowIcon;
        this.category = category;
        row = index;
        txtTitle.text = category.category_name;
        txtDescription.text = string.Format(CultureInfo.InvariantCulture, Pictures, category.total_wallpaper);
        ShowIcon();
        category.OnIconChanged += ShowIcon;
        iconSource = category;
    }

    void ShowIcon()
    {
        if (category is null) return;
        if (imgIcon is not null)
        {
            imgIcon.sprite = category.Icon;
            imgIcon.enabled = category.Icon is not null;
        }
        if (txtInitial is null) return;
        txtInitial.text = category.category_name.Length > 0 ? category.category_name[..1].ToUpperInvariant() : "";
        txtInitial.enabled = category.Icon is null;
    }

    protected override void OnDestroy()
    {
        if (iconSource is not null) iconSource.OnIconChanged -= ShowIcon;
    }

    public void OnPress()
    {
        if (category is null) return;
        sceneObject.GetComponentInParent<StoryScreen>()?.OnStoryCategoryPress(category);
    }
}
