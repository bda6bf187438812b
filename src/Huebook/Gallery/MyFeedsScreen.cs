using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery;

/// <summary>
/// The my-works panel: the pictures coloured on this device, two per row, numbered (current or finished) or
/// freestyle (finished). The store keeps the lists; the panel picks one and shows it, and choosing a mode also
/// switches the store's state, so a work opens in the mode it is listed under.
/// </summary>
public sealed class MyFeedsScreen : Component
{
    public const int mItemCountPerRow = 2;
    public const float RefreshDelay = 0.05f;

    /// <summary>The label of the toggle that is off.</summary>
    public static Color OffLabel => Utils.GetColorFromHex("#C577CF");

    public SceneObject? container;
    /// <summary>Mode pair: numbered, freestyle.</summary>
    public List<Toggle> states = [];
    /// <summary>Works pair: current, finished.</summary>
    public List<Toggle> toggles = [];
    public RecyclingListView list = null!;
    /// <summary>Says so when the shown list is empty.</summary>
    public SceneObject? emptyNotice;
    public Text? emptyWords;
    public int mListItemTotalCount;
    public List<HDWallpaper> displayData = [];

    bool listening;

    static GalleryManager Store => GalleryManager.Instance;

    /// <summary>Whether the finished works are shown (always in freestyle).</summary>
    public bool ShowsFinished { get; private set; }

    protected override void Awake()
    {
        list.InitListView(0, GetItemByIndex);
        if (states.Count == 2)
        {
            states[0].onValueChanged += on => { if (on) SetBasicMode(); };
            states[1].onValueChanged += on => { if (on) SetFreestyleMode(); };
        }
        if (toggles.Count == 2)
        {
            toggles[0].onValueChanged += on => { if (on) SetCurrentdWorks(); };
            toggles[1].onValueChanged += on => { if (on) SetFinishedWorks(); };
        }
    }

    protected override void OnEnable()
    {
        // Back from colouring, the store files the work just left right after the home shows again.
        if (container is { activeSelf: true }) Invoke(nameof(Refresh), RefreshDelay);
        if (listening) return;
        // A work deleted or restarted from the detail screen over the panel leaves its list at once.
        GalleryManager.OnDelete += OnWorkDeleted;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening || !Engine.HasCurrent) return;
        GalleryManager.OnDelete -= OnWorkDeleted;
        listening = false;
    }

    void Refresh()
    {
        if (container is { activeInHierarchy: true }) UpdateUI(ShowsFinished);
    }

    void OnWorkDeleted(string filename)
    {
        if (container is { activeInHierarchy: true }) UpdateUI(ShowsFinished);
    }

    /// <summary>The my-works tab on or off; shown, it starts on the store's mode and, in numbered, the current works.</summary>
    public void ActivateContent(bool isActive)
    {
        container?.SetActive(isActive);
        if (!isActive) return;
        if (Store.CurrentState == GalleryManager.eState.Freestyle) SetFreestyleMode();
        else SetBasicMode();
    }

    public void SetBasicMode()
    {
        Pair(states, 0);
        foreach (var t in toggles) t.sceneObject.parent?.SetActive(true);
        Pair(toggles, 0);
        Store.SetBasicState();
        UpdateUI(false);
    }

    public void SetFreestyleMode()
    {
        Pair(states, 1);
        // Freestyle works have no current / finished split.
        foreach (var t in toggles) t.sceneObject.parent?.SetActive(false);
        Store.SetFreestyleState();
        UpdateUI(true);
    }

    public void SetCurrentdWorks()
    {
        Pair(toggles, 0);
        UpdateUI(false);
    }

    public void SetFinishedWorks()
    {
        Pair(toggles, 1);
        UpdateUI(true);
    }

    /// <summary>Turns toggle <paramref name="on"/> of a pair on and the other off, with white and accent labels.</summary>
    static void Pair(List<Toggle> pair, int on)
    {
        for (var i = 0; i < pair.Count; i++)
        {
            pair[i].SetIsOnWithoutNotify(i == on);
            var label = pair[i].sceneObject.Find("Label")?.GetComponent<Text>();
            if (label is not null) label.color = i == on ? Color.white : OffLabel;
        }
    }

    public void UpdateUI(bool isCompleted)
    {
        Store.ClearOrder();
        displayData = Store.CurrentState switch
        {
            GalleryManager.eState.Basic or GalleryManager.eState.Daily => isCompleted ? Store.dataBasicFinished : Store.dataBasicUnfinished,
            GalleryManager.eState.Freestyle => Store.dataFreestyleFinished,
            _ => displayData,
        };
        ShowsFinished = isCompleted;
        mListItemTotalCount = displayData.Count;
        list.SetListItemCount(GalleryCellView.Rows(mListItemTotalCount), resetPos: false);
        list.RefreshAllShownItem();
        list.ResetListView();
        if (emptyNotice is null) return;
        emptyNotice.SetActive(mListItemTotalCount == 0);
        if (emptyWords is not null)
        {
            emptyWords.text = Store.CurrentState == GalleryManager.eState.Freestyle ? "No freestyle works yet. Paint one in Free mode and it shows here."
                : isCompleted ? "No finished works yet. Pictures you complete show here."
                : "Nothing in progress. Pictures you start colouring show here.";
        }
    }

    RecyclingListItem? GetItemByIndex(RecyclingListView view, int row) =>
        GalleryCellView.PictureRow(view, row, mListItemTotalCount, n => displayData.ElementAtOrDefault(n), recent: true);
}
