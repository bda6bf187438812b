/*
 * Exercises the JSON API at huevault/api.php and pins its wire format: member names and their
 * order, value kinds, record order, error bodies and the addresses put into records. Most tests
 * share the one server that the class fixture starts, and send their queries through GetList,
 * which checks status, content type and envelope before handing back the records. Tests about
 * forged Host headers send raw requests instead, and the test of a configured public base starts a
 * host of its own, because that base is a start option. Expected ids, counts and texts come from
 * the fixture's manifest, so an edit there has to be matched here.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests.Api;

public sealed class ApiTests(RunningServer server) : IClassFixture<RunningServer>
{
    /// <summary>
    /// Compared as a sequence, so a renamed, added, dropped or reordered member fails. Both the
    /// plain picture records and the picture nested in a promotion are held to this one list.
    /// </summary>
    static readonly string[] pictureMembers =
    [
        "id", "cat_id", "wallpaper_image", "non_color_wallpaper_image", "wallpaper_image_thumb", "image_description",
        "total_views", "cid", "category_name", "category_image", "category_image_thumb", "image_date", "image_order",
    ];

    static readonly string[] categoryMembers =
        ["cid", "category_name", "category_description", "category_image", "category_image_thumb", "total_wallpaper"];

    static readonly string[] adMembers =
    [
        "andriod_publisher_id", "andriod_banner_ad", "andriod_banner_id", "andriod_interstital", "andriod_interstital_id",
        "andriod_interstital_clicks", "ios_publisher_id", "ios_application_id", "ios_banner_ad", "ios_banner_id",
        "ios_interstital", "ios_interstital_id", "ios_interstital_clicks",
    ];

    /// <summary>
    /// Expected text is id:cat_id per record, joined by spaces, so order counts: latest gives 102
    /// before 101, while cat_id=1 gives 101 before 102. Picture 101 belongs to two categories and
    /// reports the one asked for, hence 101:1 in one row and 101:2 in another. The %31 row shows
    /// that a value is percent-decoded before it is looked up.
    /// </summary>
    [Theory]
    [InlineData("latest", "102:1 101:1")]
    [InlineData("freestyle", "201:20")]
    [InlineData("latest_daily", "301:30 302:30 303:30")]
    [InlineData("cat_id=1", "101:1 102:1")]
    [InlineData("cat_id=2", "101:2")]
    [InlineData("freestyle_cat_id=20", "201:20")]
    [InlineData("story_cat_id=30", "301:30 302:30 303:30")]
    [InlineData("cat_id=%31", "101:1 102:1")]
    public async Task PictureQueriesAnswerPictureRecordsInOrder(string query, string expected)
    {
        var records = await GetList(query);
        Assert.Equal(expected, string.Join(' ', records.Select(r => $"{r.GetProperty("id")}:{r.GetProperty("cat_id")}")));
        foreach (var record in records)
        {
            Assert.Equal(pictureMembers, record.EnumerateObject().Select(p => p.Name));
            // Numbers and dates travel as JSON strings too; image_order alone is a JSON number,
            // and clients parsing the records depend on that split.
            foreach (var member in record.EnumerateObject())
                Assert.Equal(member.Name == "image_order" ? JsonValueKind.Number : JsonValueKind.String, member.Value.ValueKind);
            // The category id is carried twice, under cat_id and cid, and the two must agree
            // within a record.
            Assert.Equal(record.GetProperty("cat_id").GetString(), record.GetProperty("cid").GetString());
            // TryParseExact with the invariant culture accepts just this layout, so neither the
            // machine's locale nor a missing time part can slip through.
            Assert.True(DateTime.TryParseExact(record.GetProperty("image_date").GetString(), "yyyy-MM-dd HH:mm:ss",
                CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        }
    }

    /// <summary>
    /// Expected text is cid:total_wallpaper. A picture counts once in each category it belongs to:
    /// 101 is in categories 1 and 2, so the counts 2 and 1 add up to three although only two
    /// pictures are involved.
    /// </summary>
    [Theory]
    [InlineData("cat_list", "1:2 2:1")]
    [InlineData("freestyle_cat_list", "20:1")]
    [InlineData("story_cat_list", "30:3")]
    public async Task CategoryQueriesAnswerCategoryRecordsWithPictureCounts(string query, string expected)
    {
        var records = await GetList(query);
        Assert.Equal(expected, string.Join(' ', records.Select(r => $"{r.GetProperty("cid")}:{r.GetProperty("total_wallpaper")}")));
        foreach (var record in records)
        {
            Assert.Equal(categoryMembers, record.EnumerateObject().Select(p => p.Name));
            Assert.All(record.EnumerateObject(), m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
        }
    }

    [Fact]
    public async Task PictureRecordCarriesItsFilesCategoryAndOrder()
    {
        // The path is appended without a separator, which works because the base address ends in a
        // slash.
        var images = server.Host.BaseAddress + "huevault/images/";
        var latest = await GetList("latest");
        // Single throws when the id is absent or listed twice, so the lookup is itself a check on
        // duplicates.
        var mandala = latest.Single(r => r.GetProperty("id").GetString() == "101");
        Assert.Equal(images + "pictures/mandala_01.svg", mandala.GetProperty("wallpaper_image").GetString());
        Assert.Equal(images + "previews/mandala_01.png", mandala.GetProperty("non_color_wallpaper_image").GetString());
        // An address with nothing to point at is sent as an empty string; the member itself stays,
        // as the fixed member list demands.
        Assert.Equal("", mandala.GetProperty("wallpaper_image_thumb").GetString());
        Assert.Equal("A twelve-petal mandala.", mandala.GetProperty("image_description").GetString());
        Assert.Equal("120", mandala.GetProperty("total_views").GetString());
        Assert.Equal("Mandalas", mandala.GetProperty("category_name").GetString());
        Assert.Equal(images + "icons/mandalas.png", mandala.GetProperty("category_image").GetString());
        // The category has one icon, and its address fills both the image and the thumbnail
        // member.
        Assert.Equal(images + "icons/mandalas.png", mandala.GetProperty("category_image_thumb").GetString());

        var withoutPreview = latest.Single(r => r.GetProperty("id").GetString() == "102");
        Assert.Equal("", withoutPreview.GetProperty("non_color_wallpaper_image").GetString());

        // Story pictures keep their reading order through image_order; GetInt32 would throw if the
        // values were sent as strings.
        var story = await GetList("story_cat_id=30");
        Assert.Equal([1, 2, 3], story.Select(r => r.GetProperty("image_order").GetInt32()));
        Assert.Equal("", story[1].GetProperty("non_color_wallpaper_image").GetString());

        // Index 1 is the category with cid 2, since cat_list answers cid 1 first.
        var animals = (await GetList("cat_list"))[1];
        Assert.Equal(images + "icons/animals.jpg", animals.GetProperty("category_image").GetString());
        Assert.Equal("Friends.", animals.GetProperty("category_description").GetString());
    }

    // Entry 0 is tomorrow, 1 today, 2 yesterday, by the server's local day (already 16 March at UTC+10).
    [Fact]
    public async Task DailyPicturesAreDatedFromTomorrowBackwardsInLocalTime()
    {
        // Literal dates can only match because the shared server runs on a fixed clock and time
        // zone, not on those of the machine. The time part is midnight in each record.
        var daily = await GetList("latest_daily");
        Assert.Equal(["2026-03-17 00:00:00", "2026-03-16 00:00:00", "2026-03-15 00:00:00"],
            daily.Select(r => r.GetProperty("image_date").GetString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("?")]
    public async Task EmptyQueryAnswersOneAdSettingsRecord(string query)
    {
        // With raw set, the text is appended as it stands, so the two cases request the address
        // with no question mark at all and with a bare one.
        var records = await GetList(query, raw: true);
        var ads = Assert.Single(records);
        Assert.Equal(adMembers, ads.EnumerateObject().Select(p => p.Name));
        // Unlike picture records, ad settings keep real JSON booleans and numbers; GetBoolean and
        // GetInt32 throw on a string such as "3".
        Assert.True(ads.GetProperty("andriod_interstital").GetBoolean());
        Assert.Equal("house-interstitial", ads.GetProperty("andriod_interstital_id").GetString());
        Assert.Equal(3, ads.GetProperty("andriod_interstital_clicks").GetInt32());
        // Keys the manifest leaves out keep false, 0 or "".
        Assert.False(ads.GetProperty("ios_banner_ad").GetBoolean());
        Assert.Equal(0, ads.GetProperty("ios_interstital_clicks").GetInt32());
        Assert.Equal("", ads.GetProperty("andriod_publisher_id").GetString());
    }

    /// <summary>
    /// The query is unknown when its name is wrong, differs in case, is joined by a second one,
    /// carries a value it doesn't take, or lacks one it needs. The category is unknown when the
    /// name is right but no category of that kind has the id: 20 exists, but only as a freestyle
    /// category, so cat_id=20 is refused. Decoding happens once: %2531 becomes %31, which is no id,
    /// and does not go on to become 1.
    /// </summary>
    [Theory]
    [InlineData("bogus", "unknown query")]
    [InlineData("latest&cat_list", "unknown query")]
    [InlineData("latest=1", "unknown query")]
    [InlineData("cat_id", "unknown query")]
    [InlineData("cat_id=", "unknown query")]
    [InlineData("LATEST", "unknown query")]
    [InlineData("cat_id=7", "unknown category")]
    [InlineData("cat_id=20", "unknown category")]
    [InlineData("story_cat_id=1", "unknown category")]
    [InlineData("freestyle_cat_id=30", "unknown category")]
    [InlineData("cat_id=%2531", "unknown category")]
    [InlineData("cat_id=a%20b", "unknown category")]
    [InlineData("cat_id=..%2F..%2Fmanifest.json", "unknown category")]
    [InlineData("%3Cscript%3Ealert(1)%3C%2Fscript%3E", "unknown query")]
    public async Task MalformedQueriesAreRefusedWithoutEchoingThem(string query, string error)
    {
        using var response = await server.Client.GetAsync("huevault/api.php?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var body = await response.Content.ReadAsStringAsync();
        // The whole body is compared, so no part of the query can be in it. In this $$ string,
        // single braces are literal JSON and doubled ones insert the error.
        Assert.Equal($$"""{"error":"{{error}}"}""", body);
    }

    // HttpClient checks a Host header against the certificate, so the forged ones are sent by hand.
    [Fact]
    public async Task AddressesComeFromTheServerNotFromAForgedHostHeader()
    {
        var response = await TestServer.SendRawAsync(server.Host, "/huevault/api.php?latest", hostHeader: "attacker.example:4443");
        Assert.Equal(200, response.Status);
        Assert.DoesNotContain("attacker", response.BodyText, StringComparison.Ordinal);
        // The port is read from the running host, and the surrounding quotes make the match cover
        // the complete address.
        Assert.Contains($"\"https://127.0.0.1:{server.Host.BaseAddress.Port}/huevault/images/pictures/mandala_02.svg\"", response.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ConfiguredPublicBaseAddressIsUsedForEveryAddress()
    {
        // Declared before the host and therefore disposed after it, so the files outlive the
        // server that reads them.
        using var content = new TestContent();
        // The base has a path and a trailing slash; the expected addresses show that both survive
        // and that the slash is not doubled.
        await using var host = await TestServer.StartAsync(content, publicBase: "https://catalogue.test:8443/cdn/");
        var response = await TestServer.SendRawAsync(host, "/huevault/api.php?cat_id=1", hostHeader: "attacker.example");
        using var json = JsonDocument.Parse(response.Body);
        // Record 0 is picture 101, because cat_id=1 answers 101 before 102.
        var first = json.RootElement.GetProperty("HD_WALLPAPER")[0];
        Assert.Equal("https://catalogue.test:8443/cdn/huevault/images/pictures/mandala_01.svg", first.GetProperty("wallpaper_image").GetString());
        Assert.Equal("https://catalogue.test:8443/cdn/huevault/images/icons/mandalas.png", first.GetProperty("category_image").GetString());
    }

    [Fact]
    public async Task PromotionsCarryTheWholeRecordOfThePictureTheyOpen()
    {
        var records = await GetList("promotions");
        // Promotion 2 is of kind category and still carries a picture, 301, so a client can rely
        // on the picture member for both kinds.
        Assert.Equal("1:picture:102 2:category:301", string.Join(' ', records.Select(r =>
            $"{r.GetProperty("promo_id")}:{r.GetProperty("promo_kind")}:{r.GetProperty("picture").GetProperty("id")}")));
        Assert.Equal(pictureMembers, records[0].GetProperty("picture").EnumerateObject().Select(p => p.Name));
        Assert.EndsWith("/huevault/images/icons/mandalas.png", records[0].GetProperty("promo_image").GetString(), StringComparison.Ordinal);
        Assert.Equal("", records[1].GetProperty("promo_text").GetString());
    }

    /// <summary>
    /// Fetches a query that must succeed and unwraps its records. The question mark is added here
    /// unless raw is set, so callers pass the bare query text. Queries expected to fail can't go
    /// through it, as it asserts status 200.
    /// </summary>
    async Task<JsonElement[]> GetList(string query, bool raw = false)
    {
        using var response = await server.Client.GetAsync("huevault/api.php" + (raw ? query : "?" + query));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var top = Assert.Single(json.RootElement.EnumerateObject());
        Assert.Equal("HD_WALLPAPER", top.Name);
        // Clone detaches each element from the document, which is disposed on return; without it,
        // callers would get an ObjectDisposedException on first access.
        return [.. top.Value.EnumerateArray().Select(e => e.Clone())];
    }
}
