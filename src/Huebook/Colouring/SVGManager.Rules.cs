using System.Collections;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.ColouringScreen;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Physics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;

namespace Huebook.Colouring;

public sealed partial class SVGManager
{
    /// <summary>The freestyle undo history keeps this many fills.</summary>
    public const int HistoryLimit = 20;
    /// <summary>The tap tolerance: a share of the orthographic size, so a fixed share of the screen at every zoom.</summary>
    public const float TapRadiusShare = 0.025f;
    public const string EmptyAreaText = "That area is empty.";

    BackgroundCollider? background;

    protected override void Update()
    {
        PressOnPicture();
        if (IsFreestyle) FreestyleHold();
        else TapTest();
        BackgroundRelease();
    }

    static Vector2 PointerPosition => Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    static bool OverPalette(Vector2 pointer) => pointer.Y < global::Huebook.ColouringScreen.ColoringScreen.Ypos * Screen.height / 1920f;

    /// <summary>A fill happens as the finger goes down, before any pan starts, so a pan begun on a region fills it.</summary>
    void TapTest()
    {
        var began = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (!began || PaletteScroll.IsDragging || Input.touchCount > 1) return;
        var pointer = PointerPosition;
        if (OverPalette(pointer) || Input.IsPointerOverUI()) return;
        FillAt(pointer);
    }

    /// <summary>
    /// The tap itself, once the pointer went down where a tap may fill: at most one shape, the one under
    /// <paramref name="pointer"/> (pixels) first, then those within the tolerance. True when a shape was filled.
    /// </summary>
    public bool FillAt(Vector2 pointer)
    {
        if (cam?.cam is not { } camera) return false;
        var ray = camera.ScreenPointToRay(pointer);
        var under = ShapeOn(ray);
        if (under is null && !(background is { isActiveAndEnabled: true } && background.Contains(ray.origin))) return false;
        // The region under the pointer comes first: the tolerance is for near misses, so it must not hand the tap to
        // a neighbour of the same colour that happens to be drawn later.
        if (under is not null && TryFill(under)) return true;
        foreach (var near in Physics.SphereCastAll(ray.origin, TapRadiusShare * camera.orthographicSize, ray.direction))
            if (near.collider.GetComponent<SVGShape>() is { } shape && shape != under && TryFill(shape)) return true;
        return false;
    }

    bool TryFill(SVGShape shape)
    {
        if (!shape.FillIn()) return false;
        pressMetNothing = false;
        if (GalleryManager.Instance.CurrentSVG is not null) GalleryManager.Instance.CurrentSVGChanged = true;
        return true;
    }

    static SVGShape? ShapeOn(Ray ray) => Physics.Raycast(ray, out var hit) ? hit.collider.GetComponent<SVGShape>() : null;

    /// <summary>Dragging a held finger across freestyle shapes paints each one it passes; one test per frame.</summary>
    void FreestyleHold()
    {
        var held = Input.GetMouseButton(0) || Input.touchCount > 0;
        if (!held || Input.touchCount > 1 || PaletteScroll.IsDragging) return;
        var pointer = PointerPosition;
        if (OverPalette(pointer) || Input.IsPointerOverUI() || cam?.cam is not { } camera) return;
        if (ShapeOn(camera.ScreenPointToRay(pointer)) is { } shape) TryFill(shape);
    }

    // The press of the tap now under way met no region; where the view stood then.
    bool pressMetNothing;
    Vector3 pressView;
    float pressZoom;

    /// <summary>Notes whether a press on the picture met any region, filled or not, within the tap tolerance.</summary>
    void PressOnPicture()
    {
        var began = Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);
        if (!began) return;
        pressMetNothing = false;
        if (background is null || Input.touchCount > 1 || cam?.cam is not { } camera) return;
        var pointer = PointerPosition;
        if (OverPalette(pointer) || Input.IsPointerOverUI()) return;
        var ray = camera.ScreenPointToRay(pointer);
        pressMetNothing = background.Contains(ray.origin) && !MetRegion(ray, TapRadiusShare * camera.orthographicSize);
        pressView = cam.sceneObject.localPosition;
        pressZoom = camera.orthographicSize;
    }

    /// <summary>
    /// A tap that met no region tells the user the spot is empty: pressed and released on the background, with
    /// nothing filled or painted on the way and the view not moved (a pan is no tap).
    /// </summary>
    void BackgroundRelease()
    {
        if (!pressMetNothing || background is null) return;
        if (!(Input.GetMouseButtonUp(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended))) return;
        pressMetNothing = false;
        if (cam?.cam is not { } camera) return;
        if (cam.sceneObject.localPosition != pressView || camera.orthographicSize != pressZoom) return;
        var ray = camera.ScreenPointToRay(PointerPosition);
        if (background.Contains(ray.origin) && !MetRegion(ray, TapRadiusShare * camera.orthographicSize)) background.OnMouseUpAsButton();
    }

    /// <summary>Any region of the picture within <paramref name="radius"/> of the ray: tappable, filled, hidden or self-filling.</summary>
    bool MetRegion(Ray ray, float radius)
    {
        foreach (var hit in Physics.SphereCastAll(ray.origin, radius, ray.direction))
            if (hit.collider.GetComponent<SVGShape>() is not null) return true;
        foreach (var shape in shapes)
            if (shape.areaCollider is not null && !shape.IsDestroyed && shape.Covers(ray, radius)) return true;
        return false;
    }

    public void SetBackground(BackgroundCollider collider) => background = collider;

    public void UpdateCurrentColor(int colorID)
    {
        currentColor = colorID;
        for (var i = 0; i < scObjects.Count && i < shapes.Count; i++)
        {
            var sco = scObjects[i];
            if (sco.done) continue;
            if (sco.colorID == colorID && !sco.highlighted)
            {
                shapes[i].Highlight();
                sco.highlighted = true;
            }
            else if (sco.colorID != colorID && sco.colorID != -1 && sco.highlighted)
            {
                shapes[i].Unhighlight();
                sco.highlighted = false;
            }
        }
    }

    public void UseHint() =>
        cam?.FocusOnHint(scObjects, currentColor, id =>
        {
            var label = NumbersManager.Instance.GetNumberBuId(id);
            if (label?.GetComponent<NumberReference>() is not { } r) return null;
            return (label.GetWorldPosition(), r.size.X);
        }, random);

    /// <summary>Fills every unfilled shape, one per frame.</summary>
    public IEnumerator AuroColoring()
    {
        foreach (var shape in shapes.ToArray())
        {
            if (shape.IsDestroyed || shape.shapeID < 0 || shape.shapeID >= scObjects.Count || scObjects[shape.shapeID].done) continue;
            shape.FillShape();
            yield return new WaitForEndOfFrame();
        }
    }

    public void AddColoredShapeID(int shapeID)
    {
        if (IsFreestyle)
        {
            playerCashArt.coloredShapes.Add(shapeID);
            playerCashArt.freestyleColor.Add(SVGUtils.ColorToHex(freestyleColor));
            if (playerCashArt.coloredShapes.Count > HistoryLimit)
            {
                playerCashArt.coloredShapes.RemoveAt(0);
                playerCashArt.freestyleColor.RemoveAt(0);
            }
            currentCash = playerCashArt.coloredShapes.Count;
            SaveFreestyle();
            return;
        }
        if (playerArtdata.coloredShapes.Contains(shapeID)) return;
        playerArtdata.coloredShapes.Add(shapeID);
        Utils.SerializeAndSave(playerArtdata, svgFileName + ".hue");
    }

    public void CheckColorComplete(int colorID)
    {
        allColoredShapes++;
        var (filled, max) = Count(colorID);
        var buttons = coloring?.PaletteButtons ?? [];
        var valid = colorID >= 0 && colorID < colorsList.Count;
        if (valid && colorID < buttons.Count) buttons[colorID].UpdateRadial(filled, max);
        if (!IsFreestyle) coloring?.SetProgress(Percent());
        if (filled != max) return;
        if (valid && colorID < buttons.Count) buttons[colorID].UpdateRadial(1, 1);
        coloring?.SetButtonComplete(colorID, true);
        CheckArtworkComplete();
    }

    (int filled, int max) Count(int colorID)
    {
        var members = MembersOf(colorID);
        var filled = 0;
        foreach (var i in members)
            if (scObjects[i].done) filled++;
        return (filled, members.Count);
    }

    // Shape ids by colour, so counting after a fill walks one colour's shapes rather than the whole picture.
    readonly Dictionary<int, List<int>> membersByColour = [];
    List<ShapeColorObject>? indexedObjects;
    int indexedCount = -1;

    List<int> MembersOf(int colorID)
    {
        if (!ReferenceEquals(indexedObjects, scObjects) || indexedCount != scObjects.Count)
        {
            membersByColour.Clear();
            for (var i = 0; i < scObjects.Count; i++)
            {
                var c = scObjects[i].colorID;
                if (!membersByColour.TryGetValue(c, out var list)) membersByColour[c] = list = [];
                list.Add(i);
            }
            indexedObjects = scObjects;
            indexedCount = scObjects.Count;
        }
        return membersByColour.TryGetValue(colorID, out var members) ? members : [];
    }

    int Percent() => shapeNameCount == 0 ? 0 : (int)((float)allColoredShapes / shapeNameCount * 100f);

    public void CheckAllColorsComplete()
    {
        allColoredShapes = 0;
        var buttons = coloring?.PaletteButtons ?? [];
        for (var c = 0; c < colorsList.Count; c++)
        {
            var (filled, max) = Count(c);
            allColoredShapes += filled;
            if (c < buttons.Count) buttons[c].UpdateRadial(filled, max);
            if (max > 0 && filled == max)
            {
                coloring?.SetButtonComplete(c, false);
                CheckArtworkComplete();
            }
            else if (currentColor == -1)
            {
                if (c < buttons.Count) buttons[c].Select();
                else UpdateCurrentColor(c);
            }
        }
        if (!IsFreestyle) coloring?.SetProgress(Percent());
    }

    void CheckArtworkComplete()
    {
        foreach (var s in scObjects)
            if (!s.done && s.colorID != -1) return;
        cam?.StartLerpToCenter();
        particles?.SetActive(true);
        coloring?.DisableSnapCenterButton();
        coloring?.ActivateWon();
        playerArtdata.isCompleted = true;
        Utils.SerializeAndSave(playerArtdata, ProgressFile);
    }

    public void Undo()
    {
        if (playerCashArt.coloredShapes.Count == 0 || currentCash == 0) return;
        currentCash--;
        var s = playerCashArt.coloredShapes[currentCash];
        var shape = ShapeById(s);
        if (shape is null) return;
        shape.ClearColor();
        for (var i = currentCash - 1; i >= 0; i--)
        {
            if (playerCashArt.coloredShapes[i] != s) continue;
            shape.SetColor(SVGUtils.HexToColor(playerCashArt.freestyleColor[i]));
            break;
        }
        SaveFreestyle();
    }

    public void Redo()
    {
        if (playerCashArt.coloredShapes.Count == 0 || currentCash == playerCashArt.coloredShapes.Count) return;
        ShapeById(playerCashArt.coloredShapes[currentCash])?.SetColor(SVGUtils.HexToColor(playerCashArt.freestyleColor[currentCash]));
        currentCash++;
        SaveFreestyle();
    }

    SVGShape? ShapeById(int id)
    {
        if (id >= 0 && id < shapes.Count && shapes[id].shapeID == id) return shapes[id];
        foreach (var s in shapes)
            if (s.shapeID == id) return s;
        return null;
    }

    public void ActivateFreeColor(FreeColor _FreeColor)
    {
        currentFreeColor?.Deactivate();
        currentFreeColor = _FreeColor;
    }

    public void OnBack()
    {
        SaveFreestyle();
        PlayerData.SavePlayerData();
        // Fills were saved as they happened; leaving waits until the last of them is on disk.
        WriteBehind.Flush();
        StopAllCoroutines();
    }

    readonly PlayerArtworkData freestyleSave = new();

    /// <summary>
    /// Saves the freestyle picture as it looks now: the pairs of earlier visits, then this visit's colours in
    /// shape order. It runs after every fill, undo and redo, so a crash loses at most the last change; the writer
    /// coalesces a quick run of them into one write. The saved content is the same whenever it runs, so leaving
    /// or closing saves it again without adding anything twice.
    /// </summary>
    void SaveFreestyle()
    {
        if (!IsFreestyle || svgFileName.Length == 0 || shapes.Count == 0) return;
        var record = freestyleSave;
        record.isCompleted = playerArtdata.isCompleted;
        record.coloredShapes.Clear();
        record.freestyleColor.Clear();
        record.coloredShapes.AddRange(playerArtdata.coloredShapes);
        record.freestyleColor.AddRange(playerArtdata.freestyleColor);
        foreach (var shape in shapes)
        {
            if (shape.IsDestroyed || shape.baseColor == Color.clear) continue;
            record.coloredShapes.Add(shape.shapeID);
            record.freestyleColor.Add(SVGUtils.ColorToHex(shape.baseColor));
        }
        Utils.SerializeAndSave(record, svgFileName + "_freestyle.hue");
    }

    /// <summary>Closing the app with a freestyle picture open saves it once more, as leaving it does.</summary>
    protected override void OnApplicationQuit() => SaveFreestyle();

    /// <summary>Hands the picture, imported anew, to the share-image maker.</summary>
    public void ShareImage()
    {
        var text = Utils.GetSvgData(svgFileName);
        if (text is null)
        {
            Debug.LogWarning("Nothing to share: " + svgFileName + " is not in the data folder.");
            return;
        }
        Debug.Log("Share requested for " + svgFileName);
        ShareRequested?.Invoke(svgFileName);
        SVGParser.SceneInfo scene;
        try { scene = PictureLayout.Import(text); }
        catch (SvgImportException e)
        {
            Debug.LogWarning("Nothing to share: " + svgFileName + " could not be read: " + e.Message);
            return;
        }
        SceneQueries.FindObjectOfType<Rendering.WaterMark>()?.ShareImage(scene, svgFileName);
    }

    /// <summary>Raised when the user asks to share; the share-image maker subscribes.</summary>
    public event Action<string>? ShareRequested;

    public void SetLoadingText(string text) => coloring?.SetLoadingText(text);

    public void RemoveOverlay() => coloring?.RemoveOverlay();

    public void ShowTapContext(string text) => coloring?.ShowTapContext(text);
}
