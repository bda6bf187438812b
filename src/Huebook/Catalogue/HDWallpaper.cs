using System.Text.Json.Serialization;
using Huebook.Platform.Storage;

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
    /// False when <see cref="filename"/> could name a file outside the data folder or a file the app keeps for
    /// something else (its own files, another picture's progress, thumbnails or kept-aside copies); the rule is
    /// <see cref="PictureFiles.Problem"/>. Such a record is never stored.
    /// </summary>
    [JsonIgnore]
    public bool HasSafeFilename => FilenameProblem is null;

    /// <summary>Why <see cref="filename"/> cannot name this picture's files, or null when it can.</summary>
    [JsonIgnore]
    public string? FilenameProblem => PictureFiles.Problem(filename, DataFolder.IgnoresCase);
}
