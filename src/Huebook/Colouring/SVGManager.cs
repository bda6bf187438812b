using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Vector;
using CS = Huebook.ColouringScreen.ColoringScreen;

namespace Huebook.Colouring;

/// <summary>
/// The colouring engine of the one open picture: builds its shapes, palette and labels from the SVG text
/// (<c>SVGManager.Build.cs</c>) and applies the rules of colouring (<c>SVGManager.Rules.cs</c>).
/// Lifecycle: OnEnable (the colouring root is shown) subscribes and opens <see cref="GalleryManager.CurrentSVG"/>;
/// the build raises <see cref="OnShapesLoaded"/>; OnDisable (the user left) drops everything of the picture.
/// </summary>
public sealed partial class SVGManager : Singleton<SVGManager>
{
    sealed class Events { public Action<string>? onTapContextUsed; }

    public Material svgMat = new(ShaderKind.Solid) { name = "svgMat" };
    public Material svgGradientMat = new(ShaderKind.Gradient) { name = "svgGradientMat" };
    public Material svgShadeSolid = new(ShaderKind.HighlightSolid) { name = "svgShadeSolid" };
    public Material svgShadeCheckered = new(ShaderKind.HighlightCheckered) { name = "svgShadeCheckered" };
    public bool useCheckeredShading = true;
    public ColoringCamera? cam;
    public SpriteRenderer? specialImageSprite;
    public SceneObject? particles;
    public Color gray = new(0.5822f, 0.5822f, 0.5822f, 1f);

    public string svgFileName = "";
    public bool isSpecial;
    public Rect viewBox;
    public VectorScene? svgscene;
    public SceneObject? shapesContainer;
    public List<Color> colorsList = [];
    public List<ShapeColorObject> scObjects = [];
    public List<SVGShape> shapes = [];
    public List<SVGNumber> numbers = [];
    public int shapeNameCount;
    public PlayerArtworkData playerArtdata = new();
    public PlayerArtworkData playerCashArt = new();
    public List<int> randomizedOrderList = [];
    public List<Color> randomizedColorList = [];
    public bool shuffledChildren;
    public bool previousColorVariantsAvailable;

    public int currentColor = -1;
    public Color freestyleColor = Color.black;
    public Huebook.ColouringScreen.FreeColor? currentFreeColor;
    public int allColoredShapes;
    public int currentCash;
    public CS? coloring;

    /// <summary>The random source of shade variants and hints; tests may seed it.</summary>
    public Random random = new();

    /// <summary>Raised when every shape is built: the palette, the camera bounds and the labels follow, in that order.</summary>
    public event Action? OnShapesLoaded;

    /// <summary>Raised by the background behind the picture when a tap hit no region.</summary>
    public static event Action<string>? OnTapContextUsed
    {
        add => Engine.Current.Services.Get<Events>().onTapContextUsed += value;
        remove => Engine.Current.Services.Get<Events>().onTapContextUsed -= value;
    }

    internal static void RaiseTapContextUsed(string text) => Engine.Current.Services.Get<Events>().onTapContextUsed?.Invoke(text);

    int colouredSolidCount;
    bool handlersSubscribed;
    Action<string, Exception>? saveFailed;
    WriteBehindQueue? watchedWriter;

    /// <summary>Shown when a save of this picture's progress did not reach the disk; the next fill tries again.</summary>
    public const string SaveFailedText = "Your progress could not be saved.";

    protected override void Awake() => coloring ??= SceneQueries.FindObjectOfType<CS>(includeInactive: true);

    protected override void OnEnable()
    {
        currentColor = -1;
        coloring ??= SceneQueries.FindObjectOfType<CS>(includeInactive: true);
        OnShapesLoaded += UpdateColoringScreen;
        if (cam is not null) OnShapesLoaded += UpdateCameraBounds;
        OnShapesLoaded += NumbersManager.Instance.Initialize;
        OnTapContextUsed += ShowTapContext;
        handlersSubscribed = true;
        WatchSaves();
        StartSVGLoad();
    }

    protected override void OnDisable()
    {
        particles?.SetActive(false);
        playerArtdata = new PlayerArtworkData();
        playerCashArt = new PlayerArtworkData();
        colorsList = [];
        scObjects = [];
        shapes = [];
        numbers = [];
        randomizedOrderList = [];
        randomizedColorList = [];
        currentColor = -1;
        shapeNameCount = 0;
        currentCash = 0;
        colouredSolidCount = 0;
        allColoredShapes = 0;
        shuffledChildren = false;
        previousColorVariantsAvailable = false;
        currentFreeColor = null;
        if (shapesContainer is not null) Destroy(shapesContainer);
        shapesContainer = null;
        // The bitmap of a special picture is a layer of this picture too; the next one must not show it.
        if (specialImageSprite is { IsDestroyed: false })
        {
            specialImageSprite.sprite = null;
            specialImageSprite.sceneObject.SetActive(false);
        }
        pressMetNothing = false;
        svgscene = null;
        buildStep = 0;
        markerBoxes = null;
        // Stopping the build also cancels its computation on the worker.
        StopAllCoroutines();
        preparing = null;
        CancelInvoke();
        if (!handlersSubscribed || !Engine.HasCurrent) return;
        handlersSubscribed = false;
        OnShapesLoaded = null;
        OnTapContextUsed -= ShowTapContext;
        if (saveFailed is not null && watchedWriter is not null) watchedWriter.Failed -= saveFailed;
        saveFailed = null;
        watchedWriter = null;
    }

    /// <summary>A failed save of this folder's files is told on the frame after it, over the picture.</summary>
    void WatchSaves()
    {
        var engine = sceneObject.Engine;
        if (saveFailed is not null || engine.Services.Files is not { } files) return;
        var folder = Path.TrimEndingDirectorySeparator(files.Root) + Path.DirectorySeparatorChar;
        saveFailed = (path, _) =>
        {
            if (!path.StartsWith(folder, StringComparison.Ordinal)) return;
            engine.Post(() =>
            {
                // Through the tap-context event, whose handler while the picture is open shows the box.
                if (!IsDestroyed && isActiveAndEnabled) RaiseTapContextUsed(SaveFailedText);
            });
        };
        watchedWriter = files.Writer;
        watchedWriter.Failed += saveFailed;
    }

    void UpdateCameraBounds() => cam?.UpdateBounds(viewBox);

    /// <summary>Palette index of a colour by exact value, appended when new.</summary>
    internal int PaletteIndex(Color c)
    {
        for (var i = 0; i < colorsList.Count; i++)
            if (SVGUtils.IsExactly(colorsList[i], c)) return i;
        colorsList.Add(c);
        return colorsList.Count - 1;
    }

    static bool IsFreestyle => GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle;

    string ProgressFile => svgFileName + (IsFreestyle ? "_freestyle.hue" : ".hue");
}
