/*
 * Pins how a picture record derives its local filename from its addresses and which derived names
 * count as safe to store. The name matters because two records with the same one also share their
 * files. One further test covers the change event of a category's icon.
 */
using Huebook.Catalogue;

namespace Huebook.Tests.Catalogue;

public class HDWallpaperTests
{
    /// <summary>
    /// The SVG address is used only when the thumb is empty. A thumb ending in a slash is not
    /// empty, so in the fourth row its empty last segment is the result and the SVG is not tried.
    /// </summary>
    [Theory]
    [InlineData("https://host/files/thumbs/cat_12.png", "https://host/files/svg/cat_12.svg", "cat_12.png")]
    [InlineData("", "https://host/files/svg/cat_12.svg", "cat_12.svg")]
    [InlineData("", "cat_12.svg", "cat_12.svg")]
    [InlineData("https://host/files/", "https://host/files/svg/cat_12.svg", "")]
    [InlineData("", "", "")]
    public void FilenameIsLastSegmentOfThumbOrElseOfSvg(string thumb, string svg, string expected)
    {
        var picture = new HDWallpaper { wallpaper_image_thumb = thumb, wallpaper_image = svg };
        Assert.Equal(expected, picture.filename);
    }

    [Fact]
    public void RecordsWithTheSameThumbShareTheirFilename()
    {
        var a = new HDWallpaper { id = "1", wallpaper_image_thumb = "https://a/t/rose.png", wallpaper_image = "https://a/s/1.svg" };
        var b = new HDWallpaper { id = "2", wallpaper_image_thumb = "https://b/other/rose.png", wallpaper_image = "https://a/s/2.svg" };
        Assert.Equal(a.filename, b.filename);
    }

    /// <summary>
    /// Null addresses, which a server's JSON can contain, count as empty ones. An empty name is not
    /// safe.
    /// </summary>
    [Fact]
    public void NullAddressesGiveAnEmptyFilename()
    {
        var picture = new HDWallpaper { wallpaper_image_thumb = null!, wallpaper_image = null! };
        Assert.Equal("", picture.filename);
        Assert.False(picture.HasSafeFilename);
    }

    /// <summary>
    /// Backslashes and control characters are refused anywhere in the name, including DEL and the
    /// range above it, such as U+0085.
    /// </summary>
    [Theory]
    [InlineData("https://h/t/rose.png", true)]
    [InlineData("https://h/t/rose_special.svg", true)]
    [InlineData("https://h/t/..hidden.png", false)] // a leading dot: hidden and temporary files
    [InlineData("https://h/t/", false)]
    [InlineData("https://h/t/.", false)]
    [InlineData("https://h/t/..", false)]
    [InlineData("https://h/t/..\\..\\etc.png", false)]
    [InlineData("https://h/t/a\0b.png", false)]
    [InlineData("https://h/t/a\nb.png", false)]
    [InlineData("https://h/t/a\u007Fb.png", false)]
    [InlineData("https://h/t/a\u0085b.png", false)]
    public void HasSafeFilename(string thumb, bool safe) =>
        Assert.Equal(safe, new HDWallpaper { wallpaper_image_thumb = thumb }.HasSafeFilename);

    /// <summary>
    /// Assigning null over null still raises the event, so listeners hear of each assignment, not
    /// just of a change in value.
    /// </summary>
    [Fact]
    public void SettingACategoryIconRaisesTheEventEachTime()
    {
        var category = new Category();
        var raised = 0;
        category.OnIconChanged += () => raised++;
        category.Icon = null;
        category.Icon = null;
        Assert.Equal(2, raised);
    }
}
