/*
 * Keeps the user interface's full screens: which are loaded, which are visible and how the back
 * key leads through them. Show finds or creates a screen and calls its own Show, while ShowHidden
 * does the bookkeeping and activation. Hide mirrors this, playing the outro in a coroutine if
 * there is an animator, and Finish then deactivates or destroys the object. Going back hides the
 * top of the history with ExecuteHideCallback, which pops that entry and shows the next. In
 * activeScreens and screenStacks index 0 is the top, and the two can differ, since a hidden screen
 * stays in the history.
 */
using System.Collections;
using Huebook.Platform.Animation;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>
/// Shows, stacks and hides full screens by name. Screens are created on first use from the templates under
/// "Prefabs/UI/Screens", kept while visible, and remembered in a history (top first) that the back key walks.
/// A screen with an <see cref="Animator"/> gets the trigger "Intro" when shown and "Outro" when hidden, and
/// stays visible until the animator reaches the state "IdleOutro".
/// </summary>
public sealed class UIScreenManager : Component
{
    sealed class Slot { public UIScreenManager? instance; }

    public const string screenPrefabLocation = "Prefabs/UI/Screens";
    public const string INTRO_TRIGGER = "Intro";
    public const string OUTRO_TRIGGER = "Outro";
    public const string IDLE_OUTRO_STATE = "IdleOutro";

    public SceneObject? uiRoot;
    public string firstScreen = "";
    public SceneObject? overlay;

    /// <summary>The camera of the user interface, when the scene sets one.</summary>
    public Camera? uiCamera;

    /// <summary>
    /// Ordinal comparison makes screen names case-sensitive here and in loadedScreens.
    /// </summary>
    public readonly Dictionary<string, Template> loadedPrefabs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AScreen> loadedScreens = new(StringComparer.Ordinal);
    /// <summary>
    /// Names in order of creation, walked by ClearStacks. Remove leaves a name here, so an entry
    /// may have no screen in loadedScreens.
    /// </summary>
    public readonly List<string> loadedScreenNames = [];
    /// <summary>
    /// Visible screens only; a screen leaves this list as its outro starts, not when it ends.
    /// </summary>
    public readonly List<AScreen> activeScreens = [];
    /// <summary>
    /// Names rather than screens, so an entry outlives the destruction of its screen and Show can
    /// build that screen again.
    /// </summary>
    public readonly List<string> screenStacks = [];

    /// <summary>
    /// The slot lives in the engine's services, so each engine has its own manager.
    /// </summary>
    static Slot Held => Engine.Current.Services.Get<Slot>();

    /// <summary>The manager that registered last; without one, an empty manager that shows nothing.</summary>
    public static UIScreenManager Instance
    {
        get
        {
            var slot = Held;
            if (slot.instance is { IsDestroyed: false } m) return m;
            // The stand-by manager has no uiRoot, so CannotShow is true for every name and its
            // lists stay empty.
            var empty = new SceneObject(nameof(UIScreenManager)) { hideFlags = HideFlags.HideAndDontSave };
            empty.SetActive(false);
            slot.instance = empty.AddComponent<UIScreenManager>();
            return slot.instance;
        }
    }

    public Camera? UICamera => uiCamera;

    public static bool HasInstance => Engine.HasCurrent && Held.instance is { IsDestroyed: false };

    protected override void Awake() => Held.instance = this;

    protected override void OnEnable()
    {
        // Runs on every enabling; a first screen that is still visible is left alone by Show.
        if (firstScreen.Length > 0) Show(firstScreen);
        HideOverlay();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && !Services.AdManager.AdvertHoldsTheKeys) Back();
    }

    public Template? GetScreenPrefab(string screenName)
    {
        if (loadedPrefabs.TryGetValue(screenName, out var t)) return t;
        t = Resources.Load(screenPrefabLocation + "/" + screenName);
        // Cached under the template's own name, so the lookup above hits only when that equals
        // screenName. A missing template is not remembered and is looked for again on the next
        // call.
        if (t is not null) loadedPrefabs[t.name] = t;
        return t;
    }

    /// <summary>
    /// Loads the template as a side effect, which is why Show may treat the second GetScreenPrefab
    /// result as non-null.
    /// </summary>
    bool CannotShow(string screenName) => IsVisible(screenName) || GetScreenPrefab(screenName) is null || uiRoot is null;

    public void Show(string screenName)
    {
        if (CannotShow(screenName)) return;
        if (loadedScreens.TryGetValue(screenName, out var existing) && !existing.IsDestroyed)
        {
            existing.Show();
            return;
        }
        var obj = GetScreenPrefab(screenName)!.Instantiate(uiRoot);
        obj.name = screenName;
        obj.SetActive(false);
        // Throws before anything is registered, so a template without a screen component leaves
        // the lists and dictionaries of screens as they were.
        var screen = obj.GetComponent<AScreen>() ?? throw new InvalidOperationException($"Template \"{screenName}\" has no screen component.");
        // Registered before screen.Show(), because ShowHidden finds the screen through this
        // dictionary.
        loadedScreens[screenName] = screen;
        // Removing first keeps the name unique when a destroyed screen is created again, and moves
        // it to the end.
        loadedScreenNames.Remove(screenName);
        loadedScreenNames.Add(screenName);
        screen.Show();
    }

    /// <summary>
    /// Makes an already loaded screen visible and puts it on top of both lists; a name that Show
    /// has not loaded is ignored.
    /// </summary>
    public void ShowHidden(string screenName)
    {
        if (CannotShow(screenName)) return;
        if (!loadedScreens.TryGetValue(screenName, out var screen) || screen.IsDestroyed) return;
        // A screen that is not modal replaces all visible ones. The loop ends only if each Hide
        // takes its screen out of activeScreens.
        if (!screen.IsModal)
        {
            while (activeScreens.Count > 0) activeScreens[0].Hide();
        }
        // A root screen starts a new history and discards the other loaded screens.
        if (screen.IsRootScreen) ClearStacks(screenName);
        // A name occurs once in the history: with [C, B, A], showing A again gives [A, C, B].
        screenStacks.Remove(screenName);
        // One switch screen closes another before taking its place. This matters only for a modal
        // screen, as otherwise the loop above has emptied activeScreens.
        if (screen.IsSwitch && activeScreens.Count > 0 && activeScreens[0].IsSwitch) activeScreens[0].OnBack();
        activeScreens.Insert(0, screen);
        screenStacks.Insert(0, screenName);
        screen.sceneObject.SetActive(true);
        screen.GetComponent<Animator>()?.SetTrigger(INTRO_TRIGGER);
    }

    public void Hide(string screenName) => Hide(screenName, null);

    /// <summary>
    /// A screen that is not loaded or already destroyed returns here without running the callback,
    /// so the history stays unchanged.
    /// </summary>
    public void Hide(string screenName, Action? hideCallback)
    {
        if (!loadedScreens.TryGetValue(screenName, out var screen) || screen.IsDestroyed) return;
        // Done before the outro, so IsVisible turns false at once and PlayOutro can read a return
        // to this list as the screen being shown again.
        activeScreens.Remove(screen);
        var animator = screen.GetComponent<Animator>();
        if (animator is null || !screen.sceneObject.activeInHierarchy)
        {
            // An inactive animator would never reach its idle state, so a hidden object hides at once.
            Finish(screen, hideCallback);
            return;
        }
        StartCoroutine(PlayOutro(screen, animator, hideCallback));
    }

    IEnumerator PlayOutro(AScreen screen, Animator animator, Action? hideCallback)
    {
        animator.SetTrigger(OUTRO_TRIGGER);
        // Tested once a frame; a destroyed animator also ends the wait, so the screen cannot hang
        // in its outro.
        while (!animator.IsDestroyed && !animator.IsInState(IDLE_OUTRO_STATE, 0))
        {
            yield return null;
            // Shown again while leaving: the screen stays, and so does the history the callback would change.
            if (activeScreens.Contains(screen) || screen.IsDestroyed) yield break;
        }
        Finish(screen, hideCallback);
    }

    void Finish(AScreen screen, Action? hideCallback)
    {
        screen.sceneObject.SetActive(false);
        // A root screen is only deactivated and stays in loadedScreens, so the next Show reuses it
        // with its state.
        if (!screen.IsRootScreen)
        {
            // Forgotten now rather than when the deferred destruction runs, so a Show later in this frame
            // creates a fresh screen instead of reviving one about to go.
            Remove(screen);
            Destroy(screen.sceneObject);
        }
        // Last, so that a Show in the callback meets lists that no longer hold this screen.
        hideCallback?.Invoke();
    }

    public void Back()
    {
        if (activeScreens.Count > 0) activeScreens[0].OnBack();
    }

    public void BackHidden()
    {
        // The last history entry is never hidden this way, so there is always a screen to return
        // to.
        if (screenStacks.Count <= 1) return;
        Hide(screenStacks[0], ExecuteHideCallback);
    }

    /// <summary>
    /// Goes back from the named screen instead of the top one. With history [C, B, A] and B, the
    /// order becomes [B, C, A], B is hidden and its callback leaves [C, A]. A name that is missing
    /// or already on top changes no order, and the usual step back follows.
    /// </summary>
    public void ForceBackHidden(string screenName)
    {
        if (screenStacks.Count > 1 && !string.IsNullOrEmpty(screenName))
        {
            var i = screenStacks.IndexOf(screenName);
            if (i > 0)
            {
                screenStacks.RemoveAt(i);
                screenStacks.Insert(0, screenName);
                if (i < activeScreens.Count)
                {
                    var s = activeScreens[i];
                    activeScreens.RemoveAt(i);
                    activeScreens.Insert(0, s);
                }
            }
        }
        BackHidden();
    }

    public void ExecuteHideCallback()
    {
        // Checked again because the history may have shrunk while the outro played.
        if (screenStacks.Count <= 1) return;
        screenStacks.RemoveAt(0);
        // Does nothing when that screen is still visible, as it can be beneath a modal one.
        Show(screenStacks[0]);
    }

    public void ClearStacks(string screenName)
    {
        screenStacks.Clear();
        // Walks a copy, since the loop removes names from the list itself.
        foreach (var name in loadedScreenNames.ToArray())
        {
            if (name == screenName || !loadedScreens.TryGetValue(name, out var s)) continue;
            loadedScreens.Remove(name);
            activeScreens.Remove(s);
            s.sceneObject.SetActive(false);
            Destroy(s.sceneObject);
            loadedScreenNames.Remove(name);
        }
    }

    public void Remove(AScreen uiScreen)
    {
        // Compares the instance as well as the name, so removing an old screen cannot drop a newer
        // one registered under the same name.
        if (loadedScreens.TryGetValue(uiScreen.ScreenName, out var s) && ReferenceEquals(s, uiScreen)) loadedScreens.Remove(uiScreen.ScreenName);
        activeScreens.Remove(uiScreen);
    }

    public AScreen? GetActiveScreen(string screenName) => activeScreens.Find(s => s.ScreenName == screenName);

    /// <summary>
    /// Hands out the live list, not a copy: it changes with each Show and Hide, and edits by a
    /// caller change what counts as visible.
    /// </summary>
    public List<AScreen> GetActiveScreenList() => activeScreens;

    public bool IsVisible(string screenName) => activeScreens.Exists(s => s.ScreenName == screenName);

    /// <summary>
    /// Asks only the top screen, so a component on a visible screen beneath it is not found.
    /// </summary>
    public T? GetScreenComponent<T>() where T : class => activeScreens.Count == 0 ? null : activeScreens[0].GetComponent<T>();

    public void ShowOverlay()
    {
        if (overlay is null) return;
        // Moved last among its siblings each time, because screens created since then were added
        // after it.
        overlay.SetAsLastSibling();
        overlay.SetActive(true);
    }

    public void HideOverlay() => overlay?.SetActive(false);
}
