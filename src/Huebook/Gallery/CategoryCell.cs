using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>One category of a category list; pressing it chooses the category for the home's category panel.</summary>
public sealed class CategoryCell : Component
{
    /// <summary>The accent of a chosen category.</summary>
    public static Color Accent => Utils.GetColorFromHex("#C17DC8");

    public const string PicturesFormat = "{0} pictures";
    static readonly System.Text.CompositeFormat Pictures = System.Text.CompositeFormat.Parse(PicturesFormat);

    public Image backGroundImg = null!;
    public Image? imgIcon;
    public Text txtTitle = null!;
    /// <summary>The picture count under the name, in lists that have room for it.</summary>
    public Text? txtCount;
    /// <summary>The name's first letter, shown in place of an icon that has not arrived.</summary>
    public Text? txtInitial;
    /// <summary>Names the cell for scripts: the home's strip and the drawer name theirs apart.</summary>
    public string targetPrefix = "category:";
    public Category? category;
    public int row;
    public bool isActive;

    Category? iconSource;

    public string? TargetName => category is { } c ? targetPrefix + c.cid : null;

    public void SetItemData(Category category, int index)
    {
        if (iconSource is not null) iconSource.OnIconChanged -= ShowIcon;
        this.category = category;
        row = index;
        txtTitle.text = category.category_name;
        if (txtCount is not null) txtCount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Pictures, category.total_wallpaper);
        ShowIcon();
        category.OnIconChanged += ShowIcon;
        iconSource = category;
        if (category.cid == GalleryManager.Instance.currentCategory) Highlight();
        else UnHighlight();
    }

    void ShowIcon()
    {
        if (imgIcon is null || category is null) return;
        imgIcon.sprite = category.Icon;
        imgIcon.enabled = category.Icon is not null;
        if (txtInitial is null) return;
        txtInitial.text = category.category_name.Length > 0 ? category.category_name[..1].ToUpperInvariant() : "";
        txtInitial.enabled = category.Icon is null;
    }

    protected override void OnDestroy()
    {
        if (iconSource is not null) iconSource.OnIconChanged -= ShowIcon;
    }

    public void Highlight()
    {
        Paint(true);
        // The same category shown in another list (the drawer over the strip) stays chosen there too.
        foreach (var other in SceneQueries.FindObjectsOfType<CategoryCell>())
        {
            if (!ReferenceEquals(other, this) && other.category?.cid != category?.cid) other.UnHighlight();
        }
    }

    public void UnHighlight() => Paint(false);

    /// <summary>Shows whether this cell's category is the chosen one, leaving the other cells alone.</summary>
    public void ShowChosen() => Paint(category is not null && category.cid == GalleryManager.Instance.currentCategory);

    void Paint(bool chosen)
    {
        isActive = chosen;
        backGroundImg.color = chosen ? Accent : Color.white;
        txtTitle.color = chosen ? Color.white : Accent;
        if (txtCount is not null) txtCount.color = chosen ? Color.white.WithAlpha(0.85f) : Theme.TextSecondary;
    }

    public void OnPress()
    {
        if (isActive || category is null) return;
        Highlight();
        var store = GalleryManager.Instance;
        store.currentCategory = category.cid;
        var screens = UIScreenManager.Instance;
        if (store.CurrentState == GalleryManager.eState.Basic)
        {
            store.UpdateArtsByCategory(category.cid, store.categoryBasicArts.GetValueOrDefault(category.cid) ?? []);
            store.GetArtsByCategory(category.cid);
            if (screens.IsVisible(ScreenNames.DRAWER_SCREEN)) screens.GetActiveScreen(ScreenNames.DRAWER_SCREEN)?.OnBack();
        }
        else if (store.CurrentState == GalleryManager.eState.Freestyle)
        {
            store.UpdateArtsByCategory(category.cid, store.categoryFreestyleArts.GetValueOrDefault(category.cid) ?? []);
            store.GetFreestyleArtsByCategory(category.cid);
        }
        (screens.GetActiveScreen(ScreenNames.GALLERY_SCREEN) as GalleryScreen)?.ResetCategoryList();
    }

    /// <summary>The user's tap: chooses the category, and counts towards the additional promotion (a choice the home makes by itself does not).</summary>
    public void OnTap()
    {
        OnPress();
        Services.AdManager.Instance.CategotyClick();
    }
}
