using System.Text.Json.Serialization;

namespace Huebook.Catalogue;

/// <summary>One picture of the catalogue, as the server lists it.</summary>
public sealed class HDWallpaper
{
    public string id = "";
    public string cat_id = "";
    public string wallpaper_image = "";
    public string non_color_wallpaper_image = "";
    public string wallpaper_image_thumb = "";
    public string image_description = "";
    public string total_views = "";
    public string cid = "";
    public string category_name = "";
    public string category_image = "";
    public string category_image_thumb = "";
    public string image_date = "";
    public int image_order;

    /// <summary>
    /// The picture's identity on the device: the last path segment of the thumbnail address, or of
    /// the SVG address when there is no thumbnail. Every per-picture file is named from it, so two
    /// records with the same value are the same picture.
    /// </summary>
    [JsonIgnore]
    public string filename
    {
        get
        {
            var source = string.IsNullOrEmpty(wallpaper_image_thumb) ? wallpaper_image : wallpaper_image_thumb;
            if (string.IsNullOrEmpty(source)) return "";
            return source[(source.LastIndexOf('/') + 1)..];
        }
    }

    /// <summary>
    /// False when <see cref="filename"/> could not name a file directly inside the data folder
    /// (empty, a dot name, a path separator or a control character), so a hostile or broken list
    /// cannot make the app read, write or delete files elsewhere.
    /// </summary>
    [JsonIgnore]
    public bool HasSafeFilename
    {
        get
        {
            var name = filename;
            if (name.Length == 0 || name == "." || name == "..") return false;
            foreach (var c in name)
            {
                if (c == '/' || c == '\\' || char.IsControl(c)) return false;
            }
            return true;
        }
    }
}
