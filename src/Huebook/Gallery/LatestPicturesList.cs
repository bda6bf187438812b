/*
 * Fills a picture grid with the gallery store's recent numbered or freestyle pictures and keeps
 * the cards' thumbnails current. The store's state, not a field here, decides the list, the title
 * and the progress file a tap looks for. Show lays out the cards through Bind and then queues the
 * thumbnails, which come back through OnImageLoaded and find their cards by file name. The grid
 * field must be set before Awake, which builds the switch beside its title.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Gallery.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Targets;

namespace Huebook.Gallery;

/// <summary>
/// The galleries' first stand-in: the latest numbered or freestyle pictures two per row, each with its thumbnail
/// from the queue; a toggle pair in the top bar switches between the two.
/// </summary>
public sealed class LatestPicturesList : Component
{
    public const string NumberedTitle = "Latest";
    public const string FreestyleTitle = "Freestyle";

    public PictureGridView grid = null!;

    /// <summary>
    /// Cards bound for the shown list, by exact file name. The value is a list because two entries
    /// with the same file name each get a card, and both must receive the thumbnail.
    /// </summary>
    readonly Dictionary<string, List<PictureCardParts>> cardsByFile = new(StringComparer.Ordinal);
    /// <summary>
    /// The list last laid out, held by reference: Show compares against it and Bind indexes into
    /// it.
    /// </summary>
    List<HDWallpaper> shown = [];
    ToggleGroup? mode;

    /// <summary>The numbered / freestyle switch in the top bar.</summary>
    public ToggleGroup Mode => mode!;

    /// <summary>
    /// Any state other than Freestyle, Daily included, counts as numbered here.
    /// </summary>
    static bool Freestyle => GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle;

    static List<HDWallpaper> Pictures => Freestyle ? GalleryManager.Instance.recentFreestyleArts : GalleryManager.Instance.recentBasicArts;

    protected override void Awake()
    {
        var bar = grid.Title.sceneObject.parent!;
        mode = ControlKit.Segmented(bar, "Mode", "Numbered", "Free", new Vector2(1, 0.5f), new Vector2(500, 96), new Vector2(-Theme.Margin - 250, 0));
        // Reacts only to the toggle turning on, so the one turning off in the same tap causes no
        // second switch.
        mode.Toggles[0].onValueChanged += on => { if (on) SwitchTo(freestyle: false); };
        mode.Toggles[1].onValueChanged += on => { if (on) SwitchTo(freestyle: true); };
        TapTarget.Mark(mode.Toggles[0], "button:numbered");
        TapTarget.Mark(mode.Toggles[1], "button:free");
    }

    protected override void OnEnable()
    {
        GalleryManager.OnImageLoaded += OnImageLoaded;
        GalleryManager.OnDelete += OnDelete;
        MPEvents.OnArtDataFetched += OnListFetched;
        MPEvents.OnFreestyleDataFetched += OnListFetched;
        // The state may have changed while this was disabled. The toggles are matched to it
        // without notifying, so SwitchTo does not run.
        mode?.Toggles[Freestyle ? 1 : 0].SetIsOnWithoutNotify(true);
        mode?.Toggles[Freestyle ? 0 : 1].SetIsOnWithoutNotify(false);
        Show(Pictures);
    }

    protected override void OnDisable()
    {
        if (!Engine.HasCurrent) return;
        GalleryManager.OnImageLoaded -= OnImageLoaded;
        GalleryManager.OnDelete -= OnDelete;
        MPEvents.OnArtDataFetched -= OnListFetched;
        MPEvents.OnFreestyleDataFetched -= OnListFetched;
    }

    /// <summary>
    /// The fetched list is ignored because it may belong to the mode not on show; Pictures picks by
    /// state.
    /// </summary>
    void OnListFetched(List<HDWallpaper> list) => Show(Pictures);

    /// <summary>Changes the gallery state, which decides how a picture opens, and shows that state's list.</summary>
    public void SwitchTo(bool freestyle)
    {
        if (freestyle == Freestyle) return;
        if (freestyle) GalleryManager.Instance.SetFreestyleState();
        else GalleryManager.Instance.SetBasicState();
        // Must follow the state change, since both Pictures and the title read it.
        Show(Pictures);
    }

    void Show(List<HDWallpaper> pictures)
    {
        grid.Title.text = Freestyle ? FreestyleTitle : NumberedTitle;
        // A list instance that is already laid out keeps its cards, for instance on re-enabling.
        // An empty one has no cards and passes through again.
        if (ReferenceEquals(pictures, shown) && cardsByFile.Count > 0) return;
        shown = pictures;
        // Emptied before SetItems, because Bind fills it again.
        cardsByFile.Clear();
        grid.SetItems(pictures.Count, Bind);
        foreach (var w in pictures) GalleryManager.Instance.LoadImageinOrder(w);
    }

    void Bind(int index, PictureCardParts card)
    {
        var w = shown[index];
        card.Caption.text = Caption(w);
        if (!cardsByFile.TryGetValue(w.filename, out var cards)) cardsByFile[w.filename] = cards = [];
        cards.Add(card);
        // A started picture opens its detail screen, any other one the colouring view; back returns here.
        card.Button.onClick += () => Open(w);
        TapTarget.Mark(card.Button, "cell:" + w.filename);
        var cached = GalleryManager.Instance.GetCatchedSprite(w.filename);
        if (cached is not null) card.Thumbnail.texture = cached;
    }

    static void Open(HDWallpaper w)
    {
        var store = GalleryManager.Instance;
        // The suffix follows the whole file name: "fox.svg" gives "fox.svg.hue", or
        // "fox.svg_freestyle.hue" in freestyle.
        var progress = w.filename + (Freestyle ? "_freestyle.hue" : ".hue");
        if (!Utils.FileExist(progress))
        {
            store.SetSVGString(w);
            return;
        }
        var screens = UIScreenManager.Instance;
        screens.Show(ScreenNames.RESET_SCREEN);
        if (screens.GetActiveScreen(ScreenNames.RESET_SCREEN) is not ResetScreen detail) return;
        Utils.TryLoadProgress(progress, out var record);
        detail.Setup(store.GetCatchedSprite(w.filename), w, record.isCompleted);
    }

    /// <summary>A deleted or restarted picture shows its uncoloured thumbnail again.</summary>
    void OnDelete(string filename)
    {
        if (!cardsByFile.TryGetValue(filename, out var cards)) return;
        foreach (var card in cards) card.Thumbnail.texture = null;
        // One request is enough even for duplicates, as OnImageLoaded paints every card under the
        // name.
        var w = shown.Find(p => p.filename == filename);
        if (w is not null) GalleryManager.Instance.LoadImageinOrder(w);
    }

    void OnImageLoaded(string filename, Texture2D texture)
    {
        if (!cardsByFile.TryGetValue(filename, out var cards)) return;
        foreach (var card in cards) card.Thumbnail.texture = texture;
    }

    /// <summary>A short caption: the description's first sentence, else the file name without its extension.</summary>
    static string Caption(HDWallpaper w)
    {
        if (!string.IsNullOrWhiteSpace(w.image_description))
        {
            var text = w.image_description.Trim();
            var cut = text.IndexOfAny(['.', '!', '?']);
            // "A red fox. It sleeps." cuts at 9 and gives "A red fox"; a text starting with a mark
            // cuts at 0 and is kept whole.
            return cut > 0 ? text[..cut] : text;
        }
        var name = w.filename;
        var dot = name.LastIndexOf('.');
        // Only the last extension goes: "fox.v2.svg" gives "fox.v2", while ".svg" stays as it is.
        return dot > 0 ? name[..dot] : name;
    }
}
