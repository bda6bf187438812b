using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Targets;

namespace Huebook.ColouringScreen;

/// <summary>
/// Builds the freestyle swatches from the palette text, all palettes into one container, the first palette's
/// colours first. It removes itself after building; the swatches stay.
/// </summary>
public sealed class FreestyleColors : Component
{
    public Func<SceneObject, FreeColor>? swatchTemplate;
    public SceneObject? parent;
    public string? colorsJson;
    public List<FreestylePaletteSet.Palette> palettes = [];
    public float positionY;

    protected override void Awake() => positionY = GetComponent<RectTransform>()?.anchoredPosition.Y ?? 0;

    protected override void OnEnable() => Build();

    /// <summary>Creates one swatch per colour; a no-op once built.</summary>
    public void Build()
    {
        if (IsDestroyed) return;
        var set = colorsJson is null ? FreestylePaletteSet.Bundled() : FreestylePaletteSet.Parse(colorsJson);
        palettes = set.palettes;
        var container = parent ?? sceneObject;
        for (var p = 0; p < palettes.Count; p++)
            for (var c = 0; c < palettes[p].colors.Count; c++)
            {
                var swatch = swatchTemplate?.Invoke(container) ?? new SceneObject("swatch", container).AddComponent<FreeColor>();
                swatch.Init(palettes[p].colors[c]);
                TapTarget.Mark(swatch, FormattableString.Invariant($"swatch:{p}-{c}"));
            }
        Destroy(this);
    }

    /// <summary>Not reached by any flow: the colouring screen moves the whole palette bar instead.</summary>
    public void ResizeBanner(float kofSize)
    {
        var banner = Huebook.Services.AdManager.Instance.BannerHeight;
        if (GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(0, positionY + banner * kofSize - 15);
    }
}
