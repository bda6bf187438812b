using Huebook.AppShell;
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

    public Image backGroundImg = null!;
    public Image? imgIcon;
    public Text txtTitle = null!;
    public Category? category;
    public int row;
    public bool isActive;

    Category? iconSource;

    public string? TargetName => category is { } c ? "category:" + c.cid : null;

    public void SetItemData(Category category, int index)
    {
        if (iconSource is not null) iconSource.OnIconChanged -= ShowIcon;
        this.category = category;
        row = index;
        txtTitle.text = category.category_name;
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
    }

    protected override void OnDestroy()
    {
        if (iconSource is not null) iconSource.OnIconChanged -= ShowIcon;
    }

    public void Highlight()
    {
        isActive = true;
        backGroundImg.color = Accent;
        txtTitle.color = Color.white;
        foreach (var other in SceneQueries.FindObjectsOfType<CategoryCell>())
        {
            if (!ReferenceEquals(other, this)) other.UnHighlight();
        }
    }

    public void UnHighlight()
    {
        isActive = false;
        backGroundImg.color = Color.white;
        txtTitle.color = Accent;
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
}
