namespace Huebook.Gallery;

/// <summary>What the catalogue store asks of the gallery screen when a shown category's pictures arrive again.</summary>
public interface ICategoryGrid
{
    bool IsVisible { get; }
    void ActivateCategories();
    void SetItemTotal(int count);
    void RefreshShownItems();
    void SetRowCount(int rows);
}
