using System.Text.Json.Serialization;
using Huebook.Platform.Graphics;

namespace Huebook.Catalogue;

/// <summary>One category of the catalogue; its icon is downloaded later and never travels in JSON.</summary>
public sealed class Category
{
    /// <summary>Raised each time <see cref="Icon"/> is set, so cells showing the category redraw.</summary>
    public event Action? OnIconChanged;

    public string cid = "";
    public string category_name = "";
    public string category_description = "";
    public string category_image = "";
    public string category_image_thumb = "";
    public string total_wallpaper = "";

    Sprite? icon;

    [JsonIgnore]
    public Sprite? Icon
    {
        get => icon;
        set
        {
            icon = value;
            OnIconChanged?.Invoke();
        }
    }
}
