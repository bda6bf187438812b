/*
 * Setup picks the panels for the current mode and completion state, then starts the replay
 * coroutine where one is due. The coroutine draws regions under a holder on a separate stage and,
 * after each step, puts a captured texture into rawImage. The buttons stop that coroutine before
 * handing the picture back to GalleryManager. Restart and delete share one question popup, and
 * isRestart remembers which of the two was asked. The replay and the buttons work on the picture
 * stored in wallpaper, so Setup has to run before them.
 */
using System.Collections;
using System.Numerics;
using Huebook.AppShell;
using Huebook.AppShell.Popups;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.UI.Images;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;
using Huebook.Rendering;

namespace Huebook.Gallery;

/// <summary>
/// The picture detail screen: a started work shown large, with continue, restart, delete and share. A finished
/// numbered picture and every freestyle one replay their colouring: the line art, then one region every
/// <see cref="StepSeconds"/> in the order the user filled them. The replay draws at its own slot with its own
/// camera, so the thumbnail queue goes on loading behind the screen.
/// </summary>
public sealed class ResetScreen : AScreen
{
    /// <summary>
    /// StartReplay and StopReplay both name the coroutine by this key, so a running replay can be
    /// stopped without keeping a handle to it.
    /// </summary>
    public const string ReplayRoutine = "FillingGradient";
    public const float StepSeconds = 0.05f;
    public const int ReplaySize = 512;
    public const string RestartQuestion = "Restart Picture?", DeleteQuestion = "Delete Picture?";

    public RawImage rawImage = null!;
    public SceneObject ContinuePanel = null!;
    public SceneObject SharePanel = null!;
    public SceneObject mainPanel = null!;
    public SceneObject freestylePanel = null!;
    /// <summary>"Save large" and "Save replay", for a finished or freestyle work.</summary>
    public SceneObject? ExportPanel;
    public HDWallpaper wallpaper = null!;
    /// <summary>
    /// Set just before the question opens and read by OnConfirm: true means restart, false means
    /// delete.
    /// </summary>
    public bool isRestart;

    /// <summary>The open question, if any.</summary>
    public PopupManager? confirmation;

    /// <summary>
    /// Made on the first replay and reused by later ones. It is not a child of the screen, so
    /// OnDestroy has to destroy it separately.
    /// </summary>
    SceneObject? stage;
    Camera? replayCamera;

    /// <summary>Replay steps shown so far (the line art counts as one); for scripts and tests.</summary>
    public int ReplayFrames { get; private set; }

    /// <summary>
    /// The coroutine clears this on its own ways out; StopReplay clears it too, because a stopped
    /// coroutine never reaches its last lines.
    /// </summary>
    public bool IsReplaying { get; private set; }

    /// <summary>
    /// Taken from the gallery's current mode, not from the picture, so the same picture can give
    /// either answer.
    /// </summary>
    static bool Freestyle => GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle;
    public static bool IsFreestyle => Freestyle;

    /// <summary>Called right after the screen is shown, with the cached thumbnail (may be none).</summary>
    public void Setup(Texture2D? thumb, HDWallpaper relatedFilename, bool isCompleted)
    {
        // Without a thumbnail the previous texture stays up until a replay captures its first
        // frame.
        if (thumb is not null) rawImage.texture = thumb;
        wallpaper = relatedFilename;
        ExportPanel?.SetActive(Freestyle || isCompleted);
        if (Freestyle)
        {
            mainPanel.SetActive(false);
            freestylePanel.SetActive(true);
            StartReplay();
            return;
        }
        freestylePanel.SetActive(false);
        mainPanel.SetActive(true);
        ContinuePanel.SetActive(!isCompleted);
        SharePanel.SetActive(isCompleted);
        // An unfinished numbered picture gets no replay and keeps showing its thumbnail.
        if (isCompleted) StartReplay();
    }

    /// <summary>
    /// Stopping first keeps two replays from writing to rawImage in turn. The holder a stopped run
    /// leaves behind is cleared by NewHolder.
    /// </summary>
    void StartReplay()
    {
        StopReplay();
        StartCoroutine(ReplayRoutine, FillingGradient());
    }

    void StopReplay()
    {
        StopCoroutine(ReplayRoutine);
        IsReplaying = false;
    }

    public override void OnBack()
    {
        var screens = UIScreenManager.Instance;
        // Over the temporary latest list this is the only screen, and back on the only screen would do nothing.
        if (screens.screenStacks.Count <= 1 && screens.IsVisible(ScreenName))
        {
            screens.screenStacks.Remove(ScreenName);
            Hide();
        }
        else base.OnBack();
        StopReplay();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (stage is { IsDestroyed: false }) Destroy(stage);
        confirmation?.Hide();
    }

    /// <summary>
    /// Stage and camera are made together, so replayCamera is set once this has returned; a
    /// destroyed stage is replaced along with its camera.
    /// </summary>
    SceneObject Stage()
    {
        if (stage is { IsDestroyed: false }) return stage;
        // Not under the screen: the interface's scaling would move the picture off the camera.
        stage = new SceneObject("ReplayStage");
        replayCamera = OffscreenCapture.MakeCamera(stage, "replayCamera", ReplaySize, Color.white);
        return stage;
    }

    /// <summary>
    /// Each replay draws under a fresh holder. A leftover from an interrupted run is hidden before
    /// it is destroyed, so its shapes stay out of the new captures.
    /// </summary>
    SceneObject NewHolder()
    {
        var parent = Stage();
        var old = parent.Find("imageParent");
        if (old is not null)
        {
            old.SetActive(false);
            Destroy(old);
        }
        return new SceneObject("imageParent", parent) { localPosition = OffscreenCapture.ReplaySlot };
    }

    /// <summary>
    /// Needs NewHolder to have run, since that creates the camera. When the capture gives nothing,
    /// the last picture stays and the frame is not counted.
    /// </summary>
    void Capture(SceneObject holder)
    {
        if (OffscreenCapture.Capture(replayCamera!, holder) is { } texture)
        {
            rawImage.texture = texture;
            ReplayFrames++;
        }
    }

    IEnumerator FillingGradient()
    {
        IsReplaying = true;
        ReplayFrames = 0;
        var filename = wallpaper.filename;
        var text = Utils.GetSvgData(filename);
        VectorScene scene;
        try
        {
            // Throwing here sends a missing file down the same path as an unreadable one: a
            // warning, no replay, and the thumbnail left in place.
            if (text is null) throw new SvgImportException("it is not in the data folder");
            scene = PictureLayout.Import(text).scene;
        }
        catch (SvgImportException e)
        {
            Debug.LogWarning("No replay of " + filename + ": " + e.Message);
            IsReplaying = false;
            yield break;
        }
        // Read once, so a change of mode between two steps cannot switch this run to another way
        // of drawing.
        var freestyle = Freestyle;
        var special = PictureLayout.IsSpecial(filename) && !freestyle;
        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(special, freestyle);
        var root = scene.root;
        var holder = NewHolder();
        var solid = GalleryManager.Instance.svgMat;
        var gradient = GalleryManager.Instance.svgGradientMaterial;
        var options = SVGUtils.GetNormalTesselationOptions();
        if (root.children.Count > lineIndex)
        {
            var layer = root.children[lineIndex];
            var lines = new List<Shape>();
            SVGUtils.GetLines(layer, lines, 1.4f);
            if (layer.children.Count == 0) layer.children.Add(new SceneNode());
            SVGUtils.CreateLines(layer, lines, holder, options, new Vector3(0, 0, 0.5f), solid);
        }
        if (special) GalleryManager.CreateSpecialImage(DataFolder.PathOf(filename), holder);

        // The two modes keep separate records: a filename x gives x_freestyle.hue in freestyle and
        // x.hue otherwise.
        var record = Utils.DeserializeAndLoad(filename + (freestyle ? "_freestyle.hue" : ".hue"));
        // If the colour layer is absent the list is empty, every recorded id fails the range check
        // below, and only the first frame is shown.
        var regions = root.children.Count > colourIndex ? ShapeNumbering.Number(root.children[colourIndex], record, freestyle) : [];
        // A special picture starts wholly covered; each step uncovers one region.
        var covers = new Dictionary<int, SceneObject>();
        if (special)
        {
            for (var k = 0; k < regions.Count; k++)
                covers[k] = SVGUtils.CreateSingleGradientShape(holder, regions[k].shape, regions[k].transform, options, true, solid, gradient);
        }
        // This frame shows the picture before any step. With 40 valid steps the waits add up to
        // 0.5 + 40 × 0.05 + 0.1 = 2.6 seconds, and ReplayFrames ends at 41 if every capture
        // succeeds.
        Capture(holder);
        yield return new WaitForSeconds(0.5f);

        var steps = record.coloredShapes;
        for (var i = 0; i < steps.Count; i++)
        {
            var id = steps[i];
            if (id < 0 || id >= regions.Count) continue; // a record from another version of the picture
            var region = regions[id];
            if (freestyle)
            {
                // Colours are matched by step, not by region id. With steps 4, 2 and a single
                // colour, region 4 is painted and region 2 is not, though its frame is still
                // captured.
                if (i < record.freestyleColor.Count)
                    SVGUtils.CreateFreestyletShape(holder, region.shape, record.freestyleColor[i], region.transform, options, solid);
            }
            else if (special)
            {
                // Removing the entry makes a repeated id harmless: the second time there is no
                // cover left to hide.
                if (covers.Remove(id, out var cover)) cover.SetActive(false);
            }
            else SVGUtils.CreateSingleGradientShape(holder, region.shape, region.transform, options, false, solid, gradient);
            Capture(holder);
            yield return new WaitForSeconds(StepSeconds);
        }
        yield return new WaitForSeconds(0.1f);
        holder.SetActive(false);
        Destroy(holder);
        IsReplaying = false;
    }

    public void OnContinuePress()
    {
        StopReplay();
        Hide();
        GalleryManager.Instance.SetSVGString(wallpaper);
    }

    public void OnRestartPress()
    {
        isRestart = true;
        StopReplay();
        Ask(RestartQuestion, "Restart");
    }

    public void OnDeletePress()
    {
        isRestart = false;
        Ask(DeleteQuestion, "Delete");
    }

    /// <summary>
    /// Only one question is open at a time, so an earlier one is hidden first. Both buttons clear
    /// confirmation, which leaves OnDestroy nothing to hide once an answer is given.
    /// </summary>
    void Ask(string question, string confirm)
    {
        confirmation?.Hide();
        var popup = new Popup { title = question, message = "Your colours in this picture will be lost." };
        popup.AddAction(new PopupAction { name = "Cancel", colorCode = ColorCode.CC_GREEN, actionType = ActionType.No, action = CancelConfirm });
        popup.AddAction(new PopupAction { name = confirm, colorCode = ColorCode.CC_RED, actionType = ActionType.Yes, action = OnConfirm });
        confirmation = new PopupManager();
        confirmation.Show(popup);
    }

    /// <summary>The popup closes itself after any button.</summary>
    public void CancelConfirm() => confirmation = null;

    public void OnConfirm()
    {
        confirmation = null;
        if (isRestart) RestartConfirm();
        else DeleteConfirm();
    }

    /// <summary>
    /// The reset comes before the picture is handed over, so it is opened with its old work already
    /// dropped.
    /// </summary>
    public void RestartConfirm()
    {
        GalleryManager.Instance.Reset(wallpaper.filename);
        GalleryManager.Instance.SetSVGString(wallpaper);
        StopReplay();
        Hide();
    }

    /// <summary>
    /// The replay is stopped before its holder is destroyed, or its next step would draw into a
    /// destroyed object. The stage is null when no replay has run. The screen goes back one second
    /// later.
    /// </summary>
    public void DeleteConfirm()
    {
        StopReplay();
        if (stage?.Find("imageParent") is { } holder) Destroy(holder);
        // A picture of the user's own goes altogether: nothing else would ever show it again.
        if (MyPictures.IsLocal(wallpaper)) GalleryManager.Instance.DeleteMyPicture(wallpaper);
        else GalleryManager.Instance.Reset(wallpaper.filename);
        Invoke(nameof(OnBack), 1f);
    }

    /// <summary>
    /// A missing or unreadable picture ends in a warning, and without a WaterMark in the scene
    /// nothing is shared.
    /// </summary>
    public void OnSharePress()
    {
        var text = Utils.GetSvgData(wallpaper.filename);
        if (text is null)
        {
            Debug.LogWarning("Nothing to share: " + wallpaper.filename + " is not in the data folder.");
            return;
        }
        SVGParser.SceneInfo scene;
        try { scene = PictureLayout.Import(text); }
        catch (SvgImportException e)
        {
            Debug.LogWarning("Nothing to share: " + wallpaper.filename + " could not be read: " + e.Message);
            return;
        }
        SceneQueries.FindObjectOfType<WaterMark>()?.ShareImage(scene, wallpaper.filename);
    }

    public void OnResetAllPress() => GalleryManager.Instance.ResetAll();
}
