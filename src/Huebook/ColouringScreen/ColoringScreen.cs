using System.Collections;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Platform.Animation;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;
using Huebook.Services;

namespace Huebook.ColouringScreen;

/// <summary>
/// The layer over the colouring view: palette bar, progress, hint, snap-to-centre, share, description, loading
/// overlay, tap context box, congratulations and, in freestyle, the tool bar and swatches. The engine drives it;
/// it forwards the user's choices to the engine. Parts are set by its builder (<see cref="ColoringScreenView"/>).
/// Lifecycle: Awake binds the buttons and places the freestyle tools; OnEnable (colouring root shown) subscribes
/// and resets for a new picture; OnDisable clears the palette.
/// </summary>
public sealed class ColoringScreen : AScreen
{
    public const string FreestyleTemplate = "Prefabs/UI/Screens/FreestyleColoringUI";
    public const string MovePaletteRoutine = "MoveNumberPalette";
    public const string OverlayFadeOutState = "OverlayFadeOut";
    public const string CircleRotationState = "CircleRotation";
    public const string CircleExitState = "CircleExit";

    /// <summary>The loading label while a picture is being made ready.</summary>
    public const string DefaultLoadingText = "Getting your picture ready…";

    sealed class State { public float ypos; }

    public ScrollRect? paletteRect;
    public Text? tapContextText;
    public SceneObject? tapContextContainer;
    public Button? snapCenterBtn;
    public Button? hintBtn;
    public Text? hintText;
    public Button? ShareBtn;
    public Button? DescriptionBtn;
    public Button? AutoColoringBtn;
    public Func<SceneObject, PaletteButton>? paletteBtnReference;
    public RectTransform? paletteReference;
    public Text? loadingText;
    public Animator? loadingCircle;
    public SceneObject? congratulations;
    public Text? TextDescription;
    public Text? progressText;
    public Slider? progressSlider;
    public CanvasGroup? overlay;
    public bool allowShowContextBox = true;
    public SceneObject? numberedPaletteContent;
    public Button? shopBtn;
    public ShopUI? shop;
    /// <summary>What sits just above the palette bar (the round tools at the bottom, the shop, the tap context box): it rises with the bar.</summary>
    public IReadOnlyList<RectTransform> aboveBar = [];
    readonly Dictionary<RectTransform, Vector2> aboveBarHome = [];

    public PaletteButton? selectedBtn;
    PaletteButton[] buttons = [];
    public bool autoNextColor = true;
    public SceneObject? freestyleScreen;
    public SceneObject? freestylePallet;
    public Animator? animator;
    public float paletteY;

    /// <summary>Top of the palette bar in units of a 1920-high screen; touches below it never colour the picture.</summary>
    public static float Ypos
    {
        get => Engine.HasCurrent ? Engine.Current.Services.Get<State>().ypos : 0f;
        set => Engine.Current.Services.Get<State>().ypos = value;
    }

    public IReadOnlyList<PaletteButton> PaletteButtons => buttons;

    bool subscribed;
    ColoringCamera? subscribedCamera;

    static SVGManager Engine_ => SVGManager.Instance;

    protected override void Awake()
    {
        if (AutoColoringBtn is not null) AutoColoringBtn.onClick += AutoColoring;
        if (freestyleScreen is null && Resources.Load(FreestyleTemplate) is { } template)
        {
            var parent = DescriptionBtn?.sceneObject.parent ?? sceneObject;
            freestyleScreen = template.Instantiate(parent);
        }
        freestylePallet ??= freestyleScreen?.GetComponentInChildren<FreestyleColors>(includeInactive: true)?.sceneObject;
        if (freestylePallet is not null && paletteReference is not null)
        {
            freestylePallet.SetParentKeepingWorldPosition(paletteReference.sceneObject);
            if (freestylePallet.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(freestylePallet.localPosition.X, 0);
            freestylePallet.localScale = Vector3.One;
        }
        Ypos = (paletteReference?.anchoredPosition.Y ?? 0) + 10;
        if (ShareBtn is not null) ShareBtn.onClick += OnShare;
        if (DescriptionBtn is not null) DescriptionBtn.onClick += ShowDescription;
        if (hintBtn is not null) hintBtn.onClick += OnHintPress;
        if (snapCenterBtn is not null) snapCenterBtn.onClick += OnSnapCenterPress;
        if (shopBtn is not null) shopBtn.onClick += OpenShop;
        animator ??= GetComponent<Animator>();
        paletteY = paletteReference?.anchoredPosition.Y ?? 0;
        foreach (var rt in aboveBar) aboveBarHome[rt] = rt.anchoredPosition;
        // The freestyle undo/redo/done bar comes from its own template, so it joins the risers here.
        var toolBar = freestyleScreen?.GetComponent<FreestyleColoringScreen>()?.undo?.sceneObject.parent?.GetComponent<RectTransform>();
        if (toolBar is not null) aboveBarHome[toolBar] = toolBar.anchoredPosition;
    }

    protected override void OnEnable()
    {
        PlayerData.OnHintValueChanged += SetHintButton;
        AdManager.OnRewardVideoRewarded += OnRewarded;
        AdManager.OnBanner += Resize;
        subscribedCamera = Engine_.cam;
        if (subscribedCamera is not null) subscribedCamera.OnCameraMoved += ShowSnapCenter;
        subscribed = true;

        autoNextColor = PlayerPrefs.GetInt(PreferenceKeys.AutoColor, 0) == 0;
        ShareBtn?.sceneObject.SetActive(false);
        snapCenterBtn?.sceneObject.SetActive(false);
        tapContextContainer?.SetActive(false);
        SetHintButton();
        var picture = GalleryManager.Instance.CurrentSVG;
        DescriptionBtn?.sceneObject.SetActive(!string.IsNullOrEmpty(picture?.image_description));
        TextDescription?.sceneObject.parent?.SetActive(false);
        if (AdManager.Instance.HasBannerView) Resize();
        else Engine_.cam?.SetReservedBands(ColoringCamera.DefaultReservedTop, ColoringCamera.DefaultReservedBottom);
        var freestyle = GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle;
        progressSlider?.sceneObject.parent?.SetActive(!freestyle);
        freestylePallet?.SetActive(freestyle);
        freestyleScreen?.SetActive(freestyle);
        numberedPaletteContent?.SetActive(!freestyle);
        if (freestyle) SelectFirstSwatch();
        // Freestyle has no numbered colour to look for, so the hint would only ever offer an advert there.
        if (freestyle) SetHintToolsActive(false);
        shop?.Deactivate();
        AutoColoringBtn?.sceneObject.SetActive(false);
        ReloadOverlay();
    }

    protected override void OnDisable()
    {
        if (subscribed && Engine.HasCurrent)
        {
            PlayerData.OnHintValueChanged -= SetHintButton;
            AdManager.OnRewardVideoRewarded -= OnRewarded;
            AdManager.OnBanner -= Resize;
            if (subscribedCamera is not null) subscribedCamera.OnCameraMoved -= ShowSnapCenter;
        }
        subscribed = false;
        if (animator is not null) animator.enabled = false;
        if (paletteRect?.content is { } content)
            foreach (var child in content.sceneObject.Children.ToArray()) Destroy(child);
        selectedBtn = null;
        SetHintToolsActive(true);
        shop?.Deactivate();
        congratulations?.SetActive(false);
        buttons = [];
        StopAllCoroutines();
        CancelInvoke();
    }

    /// <summary>
    /// A freestyle picture opens with the first colour of the first palette chosen, its mark shown: painting
    /// before any swatch is pressed uses a colour of the bar, never one that is in no palette.
    /// </summary>
    void SelectFirstSwatch()
    {
        if (freestylePallet is null) return;
        var swatches = freestylePallet.GetComponentsInChildren<FreeColor>();
        if (swatches.Count == 0) return;
        foreach (var swatch in swatches) swatch.Deactivate();
        swatches[0].Choose();
    }

    void OnRewarded()
    {
        PlayerData.AddHints(1);
        // An earned hint is kept at once, not only when the picture is left.
        PlayerData.SavePlayerData();
        SetHintButton();
    }

    /// <summary>The hint button and the shop that sells hints come and go together.</summary>
    void SetHintToolsActive(bool active)
    {
        hintBtn?.sceneObject.SetActive(active);
        shopBtn?.sceneObject.SetActive(active);
    }

    /// <summary>The shop button opens the hint shop, or closes it when it is open.</summary>
    public void OpenShop()
    {
        if (shop is null) return;
        if (shop.sceneObject.activeSelf) shop.Deactivate();
        else shop.sceneObject.SetActive(true);
    }

    void ShowSnapCenter() => snapCenterBtn?.sceneObject.SetActive(true);

    protected override void Update()
    {
        if (AdManager.AdvertHoldsTheKeys) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape closes what lies on top first: the hint shop, then the picture.
            if (shop is not null && shop.sceneObject.activeSelf) shop.Deactivate();
            else OnBack();
        }
        if (Input.GetKeyDown(KeyCode.H)) OnHintPress();
        // The camera glides on its own key; the button it replaces goes away as after a press.
        if (Input.GetKeyDown(KeyCode.Alpha0)) snapCenterBtn?.sceneObject.SetActive(false);
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle)
        {
            var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            // Ctrl+Shift+Z redoes too, as in most desktop editors.
            if (Input.GetKeyDown(KeyCode.Z)) { if (shift) Engine_.Redo(); else Engine_.Undo(); }
            if (Input.GetKeyDown(KeyCode.Y)) Engine_.Redo();
        }
    }

    public void PopulatePalette()
    {
        var colours = Engine_.colorsList;
        buttons = new PaletteButton[colours.Count];
        var content = paletteRect?.content?.sceneObject ?? sceneObject;
        for (var i = 0; i < colours.Count; i++)
        {
            var button = paletteBtnReference?.Invoke(content) ?? new SceneObject("btn", content).AddComponent<PaletteButton>();
            button.sceneObject.name = "btn_color_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            button.coloring = this;
            button.Setup(colours[i], i);
            buttons[i] = button;
        }
    }

    public void SetProgress(int progress)
    {
        if (progressSlider is not null) progressSlider.value = progress;
        ProgressLabel = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", progress);
        if (progressText is not null) progressText.text = ProgressLabel;
    }

    /// <summary>The percentage label as last set.</summary>
    public string ProgressLabel { get; private set; } = "";

    public void SetButtonComplete(int colorID, bool isHideDelay)
    {
        if (colorID >= 0 && colorID < buttons.Length) buttons[colorID].SetComplete(isHideDelay);
        if (isHideDelay && autoNextColor) SelectNextPaletteButton(colorID);
    }

    /// <summary>
    /// The nearest unfinished colour after the finished one, else before it. The scroll targets use sibling
    /// indices, which differ from colour ids once finished buttons have moved to the end.
    /// </summary>
    public void SelectNextPaletteButton(int colorID)
    {
        var children = paletteRect?.content?.sceneObject.childCount ?? Math.Max(1, buttons.Length);
        for (var i = colorID + 1; i < buttons.Length; i++)
        {
            if (buttons[i].IsDone) continue;
            Choose(buttons[i], MathF.Max(buttons[i].sceneObject.GetSiblingIndex() - 1, 0) / children);
            return;
        }
        for (var i = Math.Min(colorID, buttons.Length) - 1; i >= 0; i--)
        {
            if (buttons[i].IsDone) continue;
            Choose(buttons[i], (buttons[i].sceneObject.GetSiblingIndex() + 1f) / children);
            return;
        }
    }

    /// <summary>The last palette scroll target; for tests.</summary>
    public float LastScrollTarget { get; private set; } = -1;

    void Choose(PaletteButton button, float target)
    {
        button.Select();
        selectedBtn = button;
        StopCoroutine(MovePaletteRoutine);
        LastScrollTarget = target;
        StartCoroutine(MovePaletteRoutine, MoveNumberPalette(target));
    }

    IEnumerator MoveNumberPalette(float pos)
    {
        pos = MathF.Round(pos, 2, MidpointRounding.ToEven);
        if (paletteRect is null) yield break;
        while (MathF.Abs(paletteRect.horizontalNormalizedPosition - pos) > 0.01f)
        {
            yield return new WaitForEndOfFrame();
            var current = paletteRect.horizontalNormalizedPosition;
            paletteRect.horizontalNormalizedPosition = current + (pos - current) * Math.Clamp(Time.deltaTime * 4f, 0f, 1f);
        }
    }

    public void Resize()
    {
        var banner = AdManager.Instance.HasBannerView ? AdManager.Instance.BannerHeight : 0f;
        var y = paletteY + 1920f / Math.Max(1, Screen.height) * banner - 15f;
        if (paletteReference is not null) paletteReference.anchoredPosition = new Vector2(0, y);
        Ypos = y + 10;
        // The tools keep their place above the bar rather than hide behind it.
        foreach (var (rt, home) in aboveBarHome) rt.anchoredPosition = home + new Vector2(0, y - paletteY + 15);
        // The picture keeps clear of the bar at its new height.
        Engine_.cam?.SetReservedBands(ColoringCamera.DefaultReservedTop, ColoringCamera.DefaultReservedBottom + (y - paletteY + 15));
    }

    public void SetHintButton()
    {
        var hints = PlayerData.Instance.Hint;
        HintLabel = hints <= 0 ? "Ad" : hints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hintText is not null) hintText.text = HintLabel;
    }

    /// <summary>The hint label as last set.</summary>
    public string HintLabel { get; private set; } = "";

    public void OnHintPress()
    {
        if (PlayerData.Instance.Hint <= 0 || Engine_.currentColor < 0)
        {
            AdManager.Instance.ShowRewardBasedVideo();
            return;
        }
        var state = GalleryManager.Instance.CurrentState;
        if (state is GalleryManager.eState.Basic or GalleryManager.eState.Daily) PlayerData.AddHints(-1);
        Engine_.UseHint();
    }

    public void OnSnapCenterPress()
    {
        Engine_.cam?.StartLerpToCenter();
        snapCenterBtn?.sceneObject.SetActive(false);
    }

    public void OnShare() => Engine_.ShareImage();

    public void ShowDescription()
    {
        if (TextDescription is not null) TextDescription.text = GalleryManager.Instance.CurrentSVG?.image_description ?? "";
        PlaceDescriptionCard();
        TextDescription?.sceneObject.parent?.SetActive(true);
        Invoke(nameof(DeactivateDescription), 6f);
    }

    Vector2? descriptionHome;

    /// <summary>Once the picture is finished the congratulations banner holds the card's place, so the card opens just below it.</summary>
    void PlaceDescriptionCard()
    {
        if (TextDescription?.sceneObject.parent?.GetComponent<RectTransform>() is not { } card) return;
        descriptionHome ??= card.anchoredPosition;
        var home = descriptionHome.Value;
        if (congratulations is { activeSelf: true } && congratulations.GetComponent<RectTransform>() is { } banner)
        {
            var bannerBottom = banner.anchoredPosition.Y - banner.sizeDelta.Y * banner.pivot.Y;
            card.anchoredPosition = new Vector2(home.X, bannerBottom - 24 - card.sizeDelta.Y * (1 - card.pivot.Y));
        }
        else card.anchoredPosition = home;
    }

    public void DeactivateDescription() => TextDescription?.sceneObject.parent?.SetActive(false);

    public void ShowTapContext(string text)
    {
        if (!allowShowContextBox) return;
        if (tapContextText is not null) tapContextText.text = text;
        tapContextContainer?.SetActive(true);
        CancelInvoke(nameof(DisableContext));
        Invoke(nameof(DisableContext), 2.5f);
    }

    public void DisableContext() => tapContextContainer?.SetActive(false);

    public void AutoColoring()
    {
        AutoColoringBtn?.sceneObject.SetActive(false);
        StartCoroutine(Engine_.AuroColoring());
    }

    public void RemoveOverlay()
    {
        if (animator is not null)
        {
            animator.enabled = true;
            if (animator.HasState(OverlayFadeOutState)) animator.Play(OverlayFadeOutState, 0, 0f);
            else if (overlay is not null) overlay.sceneObject.SetActive(false);
        }
        else overlay?.sceneObject.SetActive(false);
        if (loadingCircle is not null && loadingCircle.HasState(CircleExitState)) loadingCircle.Play(CircleExitState, 0, 0f);
        IsOverlayRemoved = true;
    }

    public bool IsOverlayRemoved { get; private set; }

    public void SetLoadingText(string text)
    {
        LoadingLabel = text;
        if (loadingText is not null) loadingText.text = text;
    }

    /// <summary>The loading label as last set.</summary>
    public string LoadingLabel { get; private set; } = DefaultLoadingText;

    /// <summary>Hides the spinning circle: nothing is loading any more (the picture cannot be opened).</summary>
    public void StopLoadingCircle() => loadingCircle?.sceneObject.SetActive(false);

    public void ReloadOverlay()
    {
        IsOverlayRemoved = false;
        if (overlay is not null)
        {
            overlay.sceneObject.SetActive(true);
            overlay.alpha = 1f;
        }
        // The last picture may have left a message there.
        SetLoadingText(DefaultLoadingText);
        loadingCircle?.sceneObject.SetActive(true);
        if (loadingCircle is not null && loadingCircle.HasState(CircleRotationState)) loadingCircle.Play(CircleRotationState, 0, 0f);
    }

    public bool IsWon { get; private set; }

    public void ActivateWon()
    {
        IsWon = true;
        var name = GalleryManager.Instance.CurrentSVG?.filename ?? Engine_.svgFileName;
        SceneQueries.FindObjectOfType<MyAnalytics>()?.SetCompletedArtwork(name);
        SetHintToolsActive(false);
        shop?.Deactivate();
        ShareBtn?.sceneObject.SetActive(true);
        congratulations?.SetActive(true);
    }

    public void DisableSnapCenterButton() => snapCenterBtn?.sceneObject.SetActive(false);

    public void OnBackButtonPress()
    {
        AdManager.Instance.HideBannerAd();
        Engine_.OnBack();
        IsWon = false;
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.MAIN);
    }

    public override void OnBack() => OnBackButtonPress();
}
