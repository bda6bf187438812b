using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Gallery;

/// <summary>
/// The galleries' first stand-in: the latest pictures two per row, each with its thumbnail from the queue.
/// </summary>
public sealed class LatestPicturesList : Component
{
    public PictureGridView grid = null!;

    readonly Dictionary<string, List<PictureCardParts>> cardsByFile = new(StringComparer.Ordinal);
    List<HDWallpaper> shown = [];

    protected override void OnEnable()
    {
        GalleryManager.OnImageLoaded += OnImageLoaded;
        MPEvents.OnArtDataFetched += OnArtDataFetched;
        Show(GalleryManager.Instance.recentBasicArts);
    }

    protected override void OnDisable()
    {
        if (!Engine.HasCurrent) return;
        GalleryManager.OnImageLoaded -= OnImageLoaded;
        MPEvents.OnArtDataFetched -= OnArtDataFetched;
    }

    void OnArtDataFetched(List<HDWallpaper> list) => Show(GalleryManager.Instance.recentBasicArts);

    void Show(List<HDWallpaper> pictures)
    {
        if (ReferenceEquals(pictures, shown) && cardsByFile.Count > 0) return;
        shown = pictures;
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
        // Until the galleries arrive every card opens its picture for colouring; back returns here.
        card.Button.onClick += () => GalleryManager.Instance.SetSVGString(w);
        var cached = GalleryManager.Instance.GetCatchedSprite(w.filename);
        if (cached is not null) card.Thumbnail.texture = cached;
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
            return cut > 0 ? text[..cut] : text;
        }
        var name = w.filename;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
