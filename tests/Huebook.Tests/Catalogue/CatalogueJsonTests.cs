/*
 * Pins down how picture and category lists are read from server text and how picture lists are
 * written. Both kinds share one envelope, an object with a HD_WALLPAPER array, so many tests give
 * the same text to both readers. The parse methods return the list or null; the read methods also
 * report a problem and the number of null records. The tests draw the line between what is
 * forgiven, such as unknown members or numbers in quotes, and what makes the whole text unusable.
 */
using Huebook.Catalogue;

namespace Huebook.Tests.Catalogue;

public class CatalogueJsonTests
{
    /// <summary>
    /// The picture addresses all differ, so a reader or writer that mixes up two of them is caught.
    /// </summary>
    const string FullPicture = """
        {"id":"7","cat_id":"3","wallpaper_image":"https://h/s/7.svg","non_color_wallpaper_image":"https://h/p/7.png",
         "wallpaper_image_thumb":"https://h/t/7.png","image_description":"A rose","total_views":"12","cid":"3",
         "category_name":"Flowers","category_image":"https://h/c/3.png","category_image_thumb":"https://h/c/3t.png",
         "image_date":"2026-12-01 08:00:00","image_order":2}
        """;

    [Fact]
    public void PictureListRoundTripsThroughWritePictures()
    {
        var parsed = CatalogueJson.ParsePictures("{\"HD_WALLPAPER\":[" + FullPicture + "]}")!;
        // Reads, writes and reads again, so a member lost in either direction shows up in the
        // second result.
        var again = CatalogueJson.ParsePictures(CatalogueJson.WritePictures(parsed))!;

        var p = Assert.Single(again.HD_WALLPAPER);
        Assert.Equal(
            ["7", "3", "https://h/s/7.svg", "https://h/p/7.png", "https://h/t/7.png", "A rose", "12", "3",
             "Flowers", "https://h/c/3.png", "https://h/c/3t.png", "2026-12-01 08:00:00"],
            [p.id, p.cat_id, p.wallpaper_image, p.non_color_wallpaper_image, p.wallpaper_image_thumb, p.image_description,
             p.total_views, p.cid, p.category_name, p.category_image, p.category_image_thumb, p.image_date]);
        Assert.Equal(2, p.image_order);
        // The file name is not a member of the JSON; the picture works it out from its other data.
        Assert.Equal("7.png", p.filename);
    }

    [Fact]
    public void WritePicturesWritesEveryMemberInOrderAndNothingDerived()
    {
        var list = new LatestResponse([new HDWallpaper { id = "1", wallpaper_image = "https://h/s/a<b>.svg", image_order = -4 }]);
        Assert.Equal(
            "{\"HD_WALLPAPER\":[{\"id\":\"1\",\"cat_id\":\"\",\"wallpaper_image\":\"https://h/s/a\\u003Cb\\u003E.svg\","
            + "\"non_color_wallpaper_image\":\"\",\"wallpaper_image_thumb\":\"\",\"image_description\":\"\",\"total_views\":\"\","
            + "\"cid\":\"\",\"category_name\":\"\",\"category_image\":\"\",\"category_image_thumb\":\"\",\"image_date\":\"\","
            + "\"image_order\":-4}]}",
            CatalogueJson.WritePictures(list));
    }

    /// <summary>
    /// A null set in code is written as "", not as null and not left out.
    /// </summary>
    [Fact]
    public void NullFieldsAreWrittenAsEmptyStrings()
    {
        var json = CatalogueJson.WritePictures(new LatestResponse([new HDWallpaper { image_description = null! }]));
        Assert.Contains("\"image_description\":\"\"", json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names are matched with their case, so "ID" does not overwrite the "9" of "id". A null text
    /// reads as an empty string, the same as a missing one.
    /// </summary>
    [Fact]
    public void UnknownMembersAreIgnoredAndMissingOnesKeepDefaults()
    {
        var list = CatalogueJson.ParsePictures("""
            {"status":"ok","HD_WALLPAPER":[{"id":"9","extra":{"deep":[1,2,{"x":null}]},"ID":"wrong case","image_date":null}],"more":[]}
            """)!;
        var p = Assert.Single(list.HD_WALLPAPER);
        Assert.Equal("9", p.id);
        Assert.Equal("", p.image_date);
        Assert.Equal("", p.wallpaper_image_thumb);
        Assert.Equal(0, p.image_order);
    }

    /// <summary>
    /// Blanks around a quoted number are ignored, so " 12 " gives 12. Null and an empty string
    /// count as no order and give 0.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("\"3\"", 3)]
    [InlineData("\" 12 \"", 12)]
    [InlineData("null", 0)]
    [InlineData("\"\"", 0)]
    public void ImageOrderReadsNumbersAndNumericStrings(string value, int expected)
    {
        var list = CatalogueJson.ParsePictures("{\"HD_WALLPAPER\":[{\"image_order\":" + value + "}]}")!;
        Assert.Equal(expected, Assert.Single(list.HD_WALLPAPER).image_order);
    }

    /// <summary>
    /// Callers can tell a failed answer from a catalogue with nothing in it, because an empty list
    /// is returned only for a real empty array. The cases suit both readers: cid is text in
    /// pictures and in categories alike, so a bare 7 is refused by each.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"HD_WALLPAPER\"")]
    [InlineData("{\"HD_WALLPAPER\":5}")]
    [InlineData("{\"HD_WALLPAPER\":[1,2]}")]
    [InlineData("{\"HD_WALLPAPER\":[{\"id\":\"1\"}]")]
    // an object that is not the envelope: no list is no empty list
    [InlineData("{}")]
    [InlineData("{\"status\":\"maintenance\"}")]
    [InlineData("{\"HD_WALLPAPER\":null}")]
    [InlineData("{\"HD_WALLPAPER\":{}}")]
    [InlineData("{\"HD_WALLPAPER\":[{\"cid\":7}]}")]
    [InlineData("{\"HD_WALLPAPER\":[[]]}")]
    public void TextThatIsNotAnEnvelopeGivesNull(string? text)
    {
        Assert.Null(CatalogueJson.ParsePictures(text));
        Assert.Null(CatalogueJson.ParseCategories(text));
        Assert.NotNull(CatalogueJson.ReadPictures(text).Problem);
    }

    /// <summary>
    /// A stack overflow cannot be caught in .NET and would end the process, so deep text has to be
    /// refused before it is followed down. In the first case the nesting sits in the unknown member
    /// "x", which shows that the limit holds for skipped data too.
    /// </summary>
    [Fact]
    public void DeepNestingIsRefusedWithoutExhaustingTheStack()
    {
        var text = "{\"HD_WALLPAPER\":[{\"id\":\"1\",\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}]}";
        Assert.Null(CatalogueJson.ParsePictures(text));
        Assert.Null(CatalogueJson.ParseCategories(new string('[', 100_000)));
    }

    /// <summary>
    /// Fractions are not rounded and 99999999999 is above the int range. One bad order rejects the
    /// whole list, not just its record.
    /// </summary>
    [Theory]
    [InlineData("\"three\"")]
    [InlineData("\"2.5\"")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    [InlineData("true")]
    public void PictureListWithANonIntegerOrderGivesNull(string value) =>
        Assert.Null(CatalogueJson.ParsePictures("{\"HD_WALLPAPER\":[{\"image_order\":" + value + "}]}"));

    [Theory]
    [InlineData("{\"HD_WALLPAPER\":[]}", 0)]
    [InlineData("{\"HD_WALLPAPER\":[null]}", 1)]
    [InlineData("{\"HD_WALLPAPER\":[null,{},null]}", 2)]
    public void NullRecordsAreLeftOutAndCounted(string text, int nulls)
    {
        var pictures = CatalogueJson.ReadPictures(text);
        Assert.Equal(nulls, pictures.NullRecords);
        // Only the row with two nulls also holds a real record, the empty object, so this
        // expectation is tied to these rows. A new row needs a new look at it.
        Assert.Equal(nulls == 2 ? 1 : 0, pictures.List!.HD_WALLPAPER.Count);
        Assert.Equal(nulls, CatalogueJson.ReadCategories(text).NullRecords);
    }

    /// <summary>
    /// Members named like the icon are present with an object, a string and a number as values.
    /// They neither fill Icon nor make the text fail.
    /// </summary>
    [Fact]
    public void CategoryListReadsItsMembersAndNeverTheIcon()
    {
        var list = CatalogueJson.ParseCategories("""
            {"HD_WALLPAPER":[{"cid":"4","category_name":"Animals","category_description":"Furry","category_image":"https://h/c/4.png",
              "category_image_thumb":"https://h/c/4t.png","total_wallpaper":"18","Icon":{"a":1},"icon":"x","OnIconChanged":1}]}
            """)!;
        var c = Assert.Single(list.HD_WALLPAPER);
        Assert.Equal(
            ["4", "Animals", "Furry", "https://h/c/4.png", "https://h/c/4t.png", "18"],
            [c.cid, c.category_name, c.category_description, c.category_image, c.category_image_thumb, c.total_wallpaper]);
        Assert.Null(c.Icon);
    }

    [Fact]
    public void NewEnvelopesHoldEmptyLists()
    {
        Assert.Empty(new LatestResponse().HD_WALLPAPER);
        Assert.Empty(new CategoryListResponse().HD_WALLPAPER);
        // A null list is turned into an empty one, so users of the envelope can loop over it
        // without a check.
        Assert.Empty(new LatestResponse(null!).HD_WALLPAPER);
    }
}
