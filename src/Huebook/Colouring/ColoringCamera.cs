using System.Numerics;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Colouring;

/// <summary>
/// Moves the colouring view's orthographic camera: one finger pans, two fingers pinch towards their midpoint,
/// the rig stays inside the picture, glides back to the whole picture on request and jumps to a region for a hint.
/// On the desktop the wheel zooms towards the cursor through the same zoom step, right or middle drag pans and
/// the keys +, - and 0 zoom and recentre. The component sits on the rig; <see cref="cam"/> is its camera.
/// </summary>
public sealed class ColoringCamera : Component
{
    /// <summary>Share of the orthographic size one wheel notch or one key press zooms.</summary>
    public const float WheelZoomShare = 0.1f;

    public Camera cam = null!;
    public bool moveAllowed = true;
    public float mobileDragSpeed = 0.0015f;
    public float zoomSpeedMobile = 0.01f;
    public float minZoom = 0.2048f;
    public float maxZoom = 5.12f;
    public float xBoundsMin = -1, xBoundsMax = -1, yBoundsMin = -1, yBoundsMax = -1;
    public float storedWidthSize = -1;
    public Vector3 startpos;
    public Vector3 originalPos = Vector3.Zero;
    public float timeTakenDuringLerp = 0.3f;
    public bool isLerping;
    public Vector3 startPos;
    public float startZoom;
    public float timeStartedLerping;

    Vector2 lastMouse;
    bool mouseDragging;

    public event Action<float>? OnCameraOrthoSizeChange;
    public event Action? OnCameraMoved;
    public event Action? OnStop;

    public float orthographicSize
    {
        get => cam.orthographicSize;
        set => cam.orthographicSize = value;
    }

    protected override void Awake() => startpos = sceneObject.localPosition;

    protected override void OnEnable()
    {
        if (cam is null) return;
        orthographicSize = maxZoom;
        sceneObject.localPosition = pictureBox is null ? startpos : originalPos;
        isLerping = false;
        moveAllowed = true;
    }

    /// <summary>Visible width of the view in world units.</summary>
    public float GetCameraPixelWidth() => orthographicSize * 2f * cam.pixelWidth / cam.pixelHeight;

    /// <summary>True once the view is zoomed in or moved away from the whole-picture view.</summary>
    public bool IsMovedState() =>
        orthographicSize < maxZoom || Vector3.DistanceSquared(sceneObject.localPosition, originalPos) >= 1e-10f;

    /// <summary>The picture is centred on the origin, so the rig may range over half the view box each way.</summary>
    public void UpdateBounds(Rect viewBox)
    {
        xBoundsMin = -viewBox.width / 200f;
        xBoundsMax = viewBox.width / 200f;
        yBoundsMin = -viewBox.height / 200f;
        yBoundsMax = viewBox.height / 200f;
    }

    /// <summary>Sets the zoom range for a picture: the whole picture at most, 4 % of it at least.</summary>
    public void SetPictureZoom(Rect viewBox)
    {
        pictureBox = viewBox;
        FitWholePicture();
        orthographicSize = maxZoom;
        sceneObject.localPosition = originalPos;
    }

    /// <summary>
    /// Tells the camera how much of the window's height, in units of a 1920-unit-tall reference, the screen's bars
    /// cover above and below the picture. A wide window fits the whole picture between them; when nobody has moved
    /// the view it follows at once (a banner arriving lifts the palette bar).
    /// </summary>
    public void SetReservedBands(float top, float bottom)
    {
        if (MathF.Abs(top - reservedTop) < 0.01f && MathF.Abs(bottom - reservedBottom) < 0.01f) return;
        var whole = pictureBox is not null && cam is not null && !IsMovedState();
        reservedTop = top;
        reservedBottom = bottom;
        if (pictureBox is null) return;
        FitWholePicture();
        if (whole)
        {
            orthographicSize = maxZoom;
            sceneObject.localPosition = originalPos;
            ReportWidth();
        }
        else if (orthographicSize > maxZoom) orthographicSize = maxZoom;
    }

    Rect? pictureBox;
    float reservedTop = DefaultReservedTop, reservedBottom = DefaultReservedBottom;

    /// <summary>Reference units the top row (back, progress, menu) keeps clear above the picture.</summary>
    public const float DefaultReservedTop = 205f;

    /// <summary>Reference units the palette bar keeps clear below the picture while no banner shows.</summary>
    public const float DefaultReservedBottom = 235f;

    void FitWholePicture()
    {
        var box = pictureBox!.Value;
        var aspect = cam is null || cam.pixelHeight <= 0 ? PortraitAspect : (float)cam.pixelWidth / cam.pixelHeight;
        var free = Math.Clamp(1f - (reservedTop + reservedBottom) / 1920f, 0.3f, 1f);
        maxZoom = WholePictureZoom(box.width / 100f, aspect, free * WideBandShare);
        minZoom = maxZoom * 0.04f;
        // The portrait layout leaves the picture centred; a wide one centres it in the band between the bars.
        var bandCentre = reservedTop + (1920f - reservedTop - reservedBottom) / 2f;
        var offset = aspect <= PortraitAspect ? 0f : (bandCentre - 960f) / 1920f * 2f * maxZoom;
        originalPos = new Vector3(0, offset, 0);
    }

    /// <summary>Width over height of the reference window the layout is drawn for.</summary>
    public const float PortraitAspect = 1080f / 1920f;

    /// <summary>Share of the band between the bars the whole picture takes on a wide window, leaving a margin.</summary>
    public const float WideBandShare = 0.96f;

    /// <summary>
    /// The orthographic size that shows a picture <paramref name="width"/> world units wide whole. On the portrait
    /// window (and narrower) the picture spans the width with a margin; a wider window uses its width too, so the
    /// picture grows until its height, not the portrait width, is the limit.
    /// </summary>
    public static float WholePictureZoom(float width, float aspect, float heightShare = 0.7f)
    {
        if (aspect <= PortraitAspect) return width;
        return Math.Min(width, Math.Max(width * PortraitAspect / aspect, width / (2f * heightShare)));
    }

    protected override void LateUpdate()
    {
        // The glide moves in fixed steps, which not every frame has: keep the frames coming until it is over.
        if (isLerping) sceneObject.Engine.MarkAnimating();
        if (!moveAllowed || cam is null) return;
        var count = Input.touchCount;
        if (count == 0) RaiseStop();
        for (var i = 0; i < count; i++)
        {
            var touch = Input.GetTouch(i);
            if (Input.IsPointerOverUI(touch.fingerId)) continue;
            if (count == 1 && touch.phase == TouchPhase.Moved) Pan(touch.deltaPosition);
            else if (count == 2) Pinch(Input.GetTouch(0), Input.GetTouch(1));
            else continue;
            if (IsMovedState()) OnCameraMoved?.Invoke();
        }
        DesktopControls();
    }

    /// <summary>Moves the rig against a pointer movement of <paramref name="pixels"/>, scaled by the zoom.</summary>
    public void Pan(Vector2 pixels)
    {
        var size = orthographicSize;
        var p = sceneObject.localPosition + new Vector3(-pixels.X * mobileDragSpeed * size, -pixels.Y * mobileDragSpeed * size, 0);
        sceneObject.localPosition = Clamp(p);
    }

    void Pinch(Touch t0, Touch t1)
    {
        var previous = ((t0.position - t0.deltaPosition) - (t1.position - t1.deltaPosition)).Length();
        var current = (t0.position - t1.position).Length();
        var w0 = cam.ScreenToWorldPoint(new Vector3(t0.position, 0));
        var w1 = cam.ScreenToWorldPoint(new Vector3(t1.position, 0));
        ZoomOrthoCamera(Utils.GetMidPoint(w0, w1), (current - previous) * zoomSpeedMobile);
        ReportWidth();
    }

    /// <summary>
    /// Zooms by <paramref name="amount"/> (positive zooms in) keeping <paramref name="zoomTowards"/> where it is on
    /// the screen. At either limit the position stays, so a pinch against a limit does not slide the picture.
    /// </summary>
    public void ZoomOrthoCamera(Vector3 zoomTowards, float amount)
    {
        var s0 = orthographicSize;
        var size = Math.Clamp(s0 - amount, minZoom, maxZoom);
        orthographicSize = size;
        if (MathF.Abs(size - minZoom) <= Utils.EPSILON || MathF.Abs(size - maxZoom) <= Utils.EPSILON) return;
        var rig = sceneObject.localPosition;
        var target = new Vector3(zoomTowards.X, zoomTowards.Y, 0);
        sceneObject.localPosition = Clamp(rig + (target - rig) * amount / s0);
    }

    void DesktopControls()
    {
        var mouse = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        var wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0 && !Input.IsPointerOverUI())
            ZoomStep(cam.ScreenToWorldPoint(new Vector3(mouse, 0)), wheel);

        var dragging = Input.GetMouseButton(1) || Input.GetMouseButton(2);
        if (dragging && mouseDragging && mouse != lastMouse)
        {
            Pan(mouse - lastMouse);
            if (IsMovedState()) OnCameraMoved?.Invoke();
        }
        else if (dragging && !mouseDragging && Input.IsPointerOverUI()) dragging = false;
        mouseDragging = dragging;
        lastMouse = mouse;

        if (Input.GetKeyDown(KeyCode.Plus) || Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus))
            ZoomStep(sceneObject.localPosition, 1);
        if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus))
            ZoomStep(sceneObject.localPosition, -1);
        if (Input.GetKeyDown(KeyCode.Alpha0)) StartLerpToCenter();
    }

    /// <summary>One wheel notch or key press: a share of the current size through the pinch's zoom step and events.</summary>
    public void ZoomStep(Vector3 towards, float notches)
    {
        ZoomOrthoCamera(towards, notches * WheelZoomShare * orthographicSize);
        ReportWidth();
        if (IsMovedState()) OnCameraMoved?.Invoke();
    }

    void ReportWidth()
    {
        var width = GetCameraPixelWidth();
        if (width == storedWidthSize) return;
        storedWidthSize = width;
        OnCameraOrthoSizeChange?.Invoke(width);
    }

    void RaiseStop() => OnStop?.Invoke();

    Vector3 Clamp(Vector3 p) =>
        new(Math.Clamp(p.X, xBoundsMin, Math.Max(xBoundsMin, xBoundsMax)), Math.Clamp(p.Y, yBoundsMin, Math.Max(yBoundsMin, yBoundsMax)), 0);

    /// <summary>Starts a glide back to the whole picture (snap-to-centre, finished picture).</summary>
    public void StartLerpToCenter()
    {
        isLerping = true;
        sceneObject.Engine.MarkAnimating();
        timeStartedLerping = Time.time;
        startPos = sceneObject.localPosition;
        startZoom = orthographicSize;
    }

    protected override void FixedUpdate()
    {
        if (!isLerping) return;
        moveAllowed = false;
        var t = Math.Clamp((Time.time - timeStartedLerping) / timeTakenDuringLerp, 0f, 1f);
        sceneObject.localPosition = Vector3.Lerp(startPos, originalPos, t);
        orthographicSize = startZoom + (maxZoom - startZoom) * t;
        if (t < 1f) return;
        isLerping = false;
        moveAllowed = true;
        storedWidthSize = GetCameraPixelWidth();
    }

    /// <summary>
    /// Shows a random unfilled shape of <paramref name="colorID"/>: at its label with a zoom from the label's
    /// width, or at its bounds when the label is gone. Neither the zoom nor the position is clamped.
    /// </summary>
    public void FocusOnHint(IReadOnlyList<ShapeColorObject> objects, int colorID, Func<int, (Vector3 position, float width)?> label, Random random)
    {
        var candidates = new List<int>();
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].colorID == colorID && !objects[i].done) candidates.Add(i);
        if (candidates.Count == 0) return;
        var entry = objects[candidates[random.Next(candidates.Count)]];
        if (label(entry.shapeID) is { } l)
        {
            sceneObject.localPosition = new Vector3(l.position.X, l.position.Y, 0);
            orthographicSize = l.width / 25f;
        }
        else
        {
            sceneObject.localPosition = new Vector3(entry.center.X, entry.center.Y, 0);
            orthographicSize = entry.width;
        }
        var width = GetCameraPixelWidth();
        if (width == storedWidthSize) return;
        storedWidthSize = width;
        OnCameraOrthoSizeChange?.Invoke(width);
        if (IsMovedState()) OnCameraMoved?.Invoke();
    }
}
