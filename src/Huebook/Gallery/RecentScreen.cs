/*
 * Drives the home's recent list from the gallery store's current state. Awake schedules Prepare,
 * which initialises the list before anything is counted; the three state setters then switch the
 * store, and UdateUI recounts and lays out the rows. GetItemByIndex fills each row from the same
 * state, so the count and the lookup must agree. In the daily state they share dailyIndex, the
 * number of leading pictures held out of the list, and Tick keeps a countdown running until the
 * first picture is due.
 */
using System.Globalization;
using Huebook.Catalogue;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>
/// The recent panel of the home: the latest numbered pictures, the daily pictures (today's one in a panel of its
/// own, or the countdown to the next), or the latest freestyle pictures, two per row.
/// </summary>
public sealed class RecentScreen : Component
{
    public const int mItemCountPerRow = 2;
    public const float DailyPanelHeight = 300f;
    public const string CountdownFormat = "{0}hr {1}min {2}sec";

    /// <summary>
    /// Parsed once, as Tick formats with it every second.
    /// </summary>
    static readonly System.Text.CompositeFormat Countdown = System.Text.CompositeFormat.Parse(CountdownFormat);

    public RecyclingListView list = null!;
    public SceneObject textInternet = null!;
    public SceneObject? freestyleCategories;
    public SceneObject dailyPanel = null!;
    public SceneObject commingSoonDaily = null!;
    public RecentThumbnail dailyThumbnail = null!;
    public Text timerDaily = null!;
    public RectTransform rectListView = null!;

    public int mListItemTotalCount;
    /// <summary>
    /// Leading daily pictures left out of the rows, 0 or 1: the first is either in its own panel or
    /// not yet due.
    /// </summary>
    public int dailyIndex;
    /// <summary>
    /// A request made by Update is still unanswered; blocks further ones.
    /// </summary>
    public bool isUpdating;
    /// <summary>
    /// The list's top offset as first laid out. Daily offsets are computed from it, so repeated
    /// calls do not push the list further down.
    /// </summary>
    float offsetMaxY;
    bool subscribed;

    public RectTransform content => list.Content!;

    static GalleryManager Store => GalleryManager.Instance;

    static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    protected override void Awake()
    {
        offsetMaxY = rectListView.offsetMax.Y;
        Invoke(nameof(Prepare), 0.1f);
    }

    /// <summary>The list starts empty and fills by the state once the panel has settled.</summary>
    public void Prepare()
    {
        list.InitListView(0, GetItemByIndex);
        UdateUI();
        freestyleCategories?.SetActive(Store.CurrentState == GalleryManager.eState.Freestyle);
        dailyPanel.SetActive(Store.CurrentState == GalleryManager.eState.Daily);
    }

    protected override void OnEnable()
    {
        // A request left unanswered while the panel was off must not block the next pull.
        isUpdating = false;
        // Leaving for the colouring view emptied the thumbnail queue: the cells in view ask again.
        if (list.ItemTotalCount > 0) list.RefreshAllShownItem();
        if (subscribed) return;
        MPEvents.OnArtDataFetched += OnArtDataFetched;
        // The freestyle and daily lists may also arrive while the panel shows them.
        MPEvents.OnFreestyleDataFetched += OnArtDataFetched;
        MPEvents.OnDailyDataFetched += OnArtDataFetched;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed || !Engine.HasCurrent) return;
        MPEvents.OnArtDataFetched -= OnArtDataFetched;
        MPEvents.OnFreestyleDataFetched -= OnArtDataFetched;
        MPEvents.OnDailyDataFetched -= OnArtDataFetched;
        subscribed = false;
    }

    public void SetStateBasic()
    {
        sceneObject.SetActive(true);
        // With the state unchanged the rows stay as they are, and UpdateList below only asks the
        // store again; the answer recounts them.
        if (Store.CurrentState != GalleryManager.eState.Basic)
        {
            Store.SetBasicState();
            UdateUI();
        }
        ClearCurrentCategory();
        UpdateList();
        freestyleCategories?.SetActive(false);
        dailyPanel.SetActive(false);
    }

    public void SetDaily()
    {
        sceneObject.SetActive(true);
        Store.SetDailytState();
        // Runs even when the state was already Daily, because the split between due and upcoming
        // depends on the current time.
        UdateUI();
        ClearCurrentCategory();
        freestyleCategories?.SetActive(false);
        dailyPanel.SetActive(true);
    }

    public void SetStateFreestyle()
    {
        sceneObject.SetActive(true);
        foreach (var cell in SceneQueries.FindObjectsOfType<CategoryCell>()) cell.UnHighlight();
        if (Store.CurrentState != GalleryManager.eState.Freestyle)
        {
            Store.SetFreestyleState();
            UdateUI();
        }
        ClearCurrentCategory();
        UpdateList();
        freestyleCategories?.SetActive(true);
        dailyPanel.SetActive(false);
    }

    public static void ClearCurrentCategory() => Store.currentCategory = "";

    /// <summary>Counts a click towards an interstitial; the advertising part decides what it leads to.</summary>
    public void SetAdsBackClick() { }

    void UpdateList()
    {
        // The notice is settled before the request, which goes out whether or not there is
        // network.
        ShowNotice(!Reachable);
        Store.GetLatestArts();
    }

    void ShowNotice(bool offline)
    {
        textInternet.SetActive(offline);
        content.sceneObject.SetActive(!offline);
    }

    /// <summary>
    /// Serves all three fetch events and ignores the list passed, since UdateUI recounts whatever
    /// state is current. Offline, the rows are left alone behind the notice.
    /// </summary>
    void OnArtDataFetched(List<HDWallpaper> _)
    {
        isUpdating = false;
        ShowNotice(!Reachable);
        if (Reachable) UdateUI();
    }

    /// <summary>
    /// The date of the first daily picture, which is the one featured or counted down to; null when
    /// there is none or its date gives no value.
    /// </summary>
    static DateTime? FirstDailyDate => Store.dailyArts.Count > 0 ? GalleryManager.ParseDate(Store.dailyArts[0].image_date) : null;

    void SetListTop(float offset) => rectListView.offsetMax = new System.Numerics.Vector2(rectListView.offsetMax.X, offset);

    /// <summary>Counts the state's pictures and shows them from the first row.</summary>
    public void UdateUI()
    {
        // Starts from the old count, so a state without a case below keeps it.
        var count = mListItemTotalCount;
        switch (Store.CurrentState)
        {
            case GalleryManager.eState.Basic:
                SetListTop(offsetMaxY);
                count = Store.recentBasicArts.Count;
                break;
            case GalleryManager.eState.Freestyle:
                SetListTop(offsetMaxY);
                count = Store.recentFreestyleArts.Count;
                break;
            case GalleryManager.eState.Daily:
                // Days since the first picture's date. For a picture dated midnight on the 5th,
                // 18:00 that day gives 0.75 and shows it; 18:00 on the 4th gives -0.25 and counts
                // down from six hours. Without a date, NaN fails every range test and lands in the
                // else branch with dailyIndex 0.
                var d = FirstDailyDate is { } first ? (DateTime.Now - first).TotalDays : double.NaN;
                if (d is >= 0 and <= 1) ShowToday();
                else
                {
                    // The coming-soon card takes the panel's room too, rather than covering the first row.
                    SetListTop(offsetMaxY - DailyPanelHeight);
                    // Within the last day before its date the first picture is held back from the
                    // rows. Otherwise it is more than a day old, further ahead or undated, and
                    // nothing is left out.
                    dailyIndex = d is > -1 and < 0 ? 1 : 0;
                    dailyThumbnail.sceneObject.SetActive(false);
                    commingSoonDaily.SetActive(true);
                    timerDaily.sceneObject.SetActive(dailyIndex == 1);
                    // Writes the text at once and starts the one-second chain.
                    if (dailyIndex == 1) Tick();
                }
                // Ten daily pictures with dailyIndex 1 leave nine cells, matching the shift in
                // GetItemByIndex.
                count = Math.Max(0, Store.dailyArts.Count - dailyIndex);
                break;
        }
        mListItemTotalCount = count;
        list.SetListItemCount(GalleryCellView.Rows(list, count), resetPos: false);
        list.RefreshAllShownItem();
        list.ResetListView();
    }

    /// <summary>
    /// Needs at least one daily picture; both callers have already read the first one's date.
    /// </summary>
    void ShowToday()
    {
        dailyIndex = 1;
        dailyThumbnail.SetupSVG(Store.dailyArts[0], 0);
        commingSoonDaily.SetActive(false);
        timerDaily.sceneObject.SetActive(false);
        SetListTop(offsetMaxY - DailyPanelHeight);
    }

    /// <summary>
    /// Positions past the end, such as the empty half of a last row, yield null. In the daily state
    /// cell 0 with dailyIndex 1 shows dailyArts[1].
    /// </summary>
    RecyclingListItem? GetItemByIndex(RecyclingListView view, int row) =>
        GalleryCellView.PictureRow(view, row, mListItemTotalCount, n => Store.CurrentState switch
        {
            GalleryManager.eState.Basic => Store.recentBasicArts.ElementAtOrDefault(n),
            GalleryManager.eState.Freestyle => Store.recentFreestyleArts.ElementAtOrDefault(n),
            GalleryManager.eState.Daily => Store.dailyArts.ElementAtOrDefault(n + dailyIndex),
            _ => null,
        });

    /// <summary>The countdown text; at zero, today's picture takes its place. Runs once a second while counting.</summary>
    public void Tick()
    {
        // Returning here also ends the chain, because the next call is only scheduled at the end:
        // leaving the daily state or hiding the timer stops the countdown.
        if (Store.CurrentState != GalleryManager.eState.Daily || !timerDaily.sceneObject.activeSelf || FirstDailyDate is not { } first) return;
        var remaining = first - DateTime.Now;
        timerDaily.text = string.Format(CultureInfo.InvariantCulture, Countdown, (int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
        // ShowToday hides the timer and nothing is rescheduled. dailyIndex was already 1, so the
        // picture moves into the panel without shifting the rows.
        if (remaining.TotalHours <= 0)
        {
            ShowToday();
            mListItemTotalCount = Math.Max(0, Store.dailyArts.Count - dailyIndex);
            list.SetListItemCount(GalleryCellView.Rows(list, mListItemTotalCount), resetPos: false);
            list.RefreshAllShownItem();
            return;
        }
        // A timed call wakes a sleeping window; a per-frame check would not.
        if (!IsInvoking(nameof(Tick))) Invoke(nameof(Tick), 1f);
    }

    protected override void Update()
    {
        // Pulling the list asks for new pictures only outside the daily state.
        if (Store.CurrentState == GalleryManager.eState.Daily) return;
        // A content position of -120 sends a request and -80 does not. The flag keeps a held pull
        // from asking again each frame, until a fetch event or re-enabling clears it.
        if (!isUpdating && list.Content is { } c && c.anchoredPosition.Y < -100)
        {
            Store.GetLatestArts();
            isUpdating = true;
        }
    }
}
