using System.Collections;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Services.Advertising;

/// <summary>
/// Our own advertising network: promotions of the catalogue's pictures and categories, listed by the catalogue
/// server ("promotions" query) with images drawn by the studio. The list is fetched once and shared; each advert
/// takes the next promotion of its own turn. A load that cannot be served fails only after a pause that grows
/// with each failure in a row (5 s up to a minute), so the manager's immediate retries never hammer a server
/// that is down. Everything runs on the main thread, in routines of <see cref="Runner"/>.
/// </summary>
public sealed class HousePromotions : IAdNetwork
{
    public const string PromotionsQuery = "promotions";
    const float FirstRetrySeconds = 5f;
    const float LongestRetrySeconds = 60f;

    readonly Dictionary<string, Texture2D> images = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> turns = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> offsets = new(StringComparer.Ordinal);
    readonly List<HouseAdvert> shown = [];
    IReadOnlyList<Promotion>? promotions;
    bool fetching;
    string? fetchProblem;
    int failuresInARow;
    HouseRewardedVideo? rewarded;
    int closedAtFrame = -1;

    public HousePromotions(SceneObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        Runner = new SceneObject(nameof(HousePromotions), host).AddComponent<PromotionsRunner>();
    }

    /// <summary>The object the adverts' views are made under.</summary>
    public SceneObject Host { get; }

    public PromotionsRunner Runner { get; }

    /// <summary>What "Colour it" does with a promotion's picture; by default it opens it for numbered colouring.</summary>
    public Action<HDWallpaper> OpenPicture { get; set; } = OpenForColouring;

    /// <summary>The promotions as the server last listed them; null until a list has arrived.</summary>
    public IReadOnlyList<Promotion>? Promotions => promotions;

    public void Initialise(string applicationId) => Debug.Log("House promotions started for " + applicationId);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);

    public IRewardedVideoAd RewardedVideo => rewarded ??= new HouseRewardedVideo(this);

    public IBannerAd CreateBanner(string unitId) => new HouseBanner(this);

    /// <summary>Every advert on screen now, banner first.</summary>
    public IReadOnlyList<AdvertShowing> Shown => [.. shown.OrderBy(a => a is HouseBanner ? 0 : 1).Select(a => a.Describe())];

    /// <summary>The full-window advert on screen, if any.</summary>
    public AdvertShowing? Showing => shown.FirstOrDefault(a => a is not HouseBanner)?.Describe();

    internal void Showed(HouseAdvert advert) { if (!shown.Contains(advert)) shown.Add(advert); }

    internal void Hid(HouseAdvert advert)
    {
        if (shown.Remove(advert) && advert is not HouseBanner) closedAtFrame = Time.frameCount;
    }

    /// <summary>
    /// A full-window advert takes the keys: it shows, or closed in this very frame (by its own Escape), so the screens
    /// under it must not take the same key press as their back.
    /// </summary>
    public bool HoldsTheKeys => Showing is not null || closedAtFrame == Time.frameCount;

    /// <summary>
    /// Loads the next promotion of <paramref name="turn"/> with its image, then calls <paramref name="done"/>, or after the
    /// pause calls <paramref name="failed"/> with the reason. Nothing is called once <paramref name="cancelled"/> says so.
    /// </summary>
    internal IEnumerator Load(string turn, Func<bool> cancelled, Action<Promotion, Texture2D> done, Action<string> failed)
    {
        if (promotions is null)
        {
            if (!fetching) Runner.StartCoroutine(FetchList());
            while (fetching) yield return null;
        }
        var problem = fetchProblem;
        Promotion? promotion = null;
        if (problem is null)
        {
            if (promotions is not { Count: > 0 } list) problem = "the catalogue lists no promotions";
            else
            {
                turns.TryGetValue(turn, out var next);
                turns[turn] = next + 1;
                promotion = list[(next + Offset(turn)) % list.Count];
            }
        }
        Texture2D? image = null;
        if (promotion is not null && !images.TryGetValue(promotion.Image, out image))
        {
            using var request = WebRequest.GetTexture(promotion.Image);
            yield return request.SendWebRequest();
            if (request.Failed || request.texture is null) problem = "the image " + promotion.Image + " cannot be loaded (" + (request.error ?? "not an image") + ")";
            else images[promotion.Image] = image = request.texture;
        }
        if (problem is not null)
        {
            failuresInARow++;
            yield return new WaitForSecondsRealtime(MathF.Min(LongestRetrySeconds, FirstRetrySeconds * MathF.Pow(2, failuresInARow - 1)));
            if (!cancelled()) failed(problem);
            yield break;
        }
        failuresInARow = 0;
        if (!cancelled()) done(promotion!, image!);
    }

    // Each kind of advert starts at its own place in the list (in the order they first load), so the banner and the
    // interstitial rarely show the same picture.
    int Offset(string turn)
    {
        if (!offsets.TryGetValue(turn, out var offset)) offsets[turn] = offset = offsets.Count;
        return offset;
    }

    IEnumerator FetchList()
    {
        fetching = true;
        fetchProblem = null;
        string address;
        try
        {
            address = ServerApi.Address(PromotionsQuery);
        }
        catch (InvalidOperationException)
        {
            fetchProblem = "no catalogue server is set up";
            fetching = false;
            yield break;
        }
        using var request = WebRequest.Get(address);
        yield return request.SendWebRequest();
        if (request.Failed)
        {
            fetchProblem = "the promotions cannot be fetched (" + (request.error ?? "unknown error") + ")";
            Utils.UnableToConnect(address, request.error ?? "unknown error");
        }
        else if (Promotion.ReadList(request.text, out var problem) is { } list) promotions = list;
        else
        {
            fetchProblem = "the answer is not a promotions list (" + problem + ")";
            Debug.LogWarning(address + ": " + fetchProblem);
        }
        fetching = false;
    }

    /// <summary>Opens a promoted picture the way a tapped cell does, in numbered colouring.</summary>
    static void OpenForColouring(HDWallpaper picture)
    {
        var store = GalleryManager.Instance;
        if (store.CurrentState == GalleryManager.eState.Freestyle)
        {
            // The home's switch goes back to numbered too, so it keeps saying what is shown.
            if (SceneQueries.FindObjectOfType<GalleryScreen>() is { } home) home.SwitchMode(false);
            else store.SetBasicState();
        }
        store.SetSVGString(picture);
    }
}
