using System.Numerics;
using Huebook.AppShell;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Colouring;

/// <summary>
/// The number labels over the picture: one per marker, made when the shapes are ready, shown only once they are
/// big enough on screen, raised towards the camera while it moves and removed when their shape is filled.
/// Lifecycle: OnEnable subscribes to the camera and makes the container; Initialize (on shapes loaded) makes the
/// labels; OnDisable drops them all.
/// </summary>
public sealed class NumbersManager : Singleton<NumbersManager>
{
    /// <summary>A label shows when its width is more than this share of the visible width.</summary>
    public const float VisibleShare = 0.012f;
    public const string BrokenFileLog = "to so pop up";

    public Template? numberTextReference;
    public ColoringCamera? mainCamera;
    public SceneObject? container;
    public SVGNumber[] numbers = [];
    public NumberReference?[] numbersGO = [];
    /// <summary>Canvas size in picture units (the view box), scaled by 1/100 into world units.</summary>
    public Vector2 canvasSize;
    public Vector3 canvasScale = Vector3.One;

    ColoringCamera? subscribedCamera;
    bool sizeSubscribed;

    /// <summary>Labels present and visible; for drawing and tests.</summary>
    public IEnumerable<NumberReference> VisibleLabels
    {
        get
        {
            foreach (var n in numbersGO)
                if (n is { IsDestroyed: false } && n.sceneObject.activeSelf) yield return n;
        }
    }

    protected override void OnEnable()
    {
        var cam = SVGManager.Instance.cam ?? mainCamera;
        if (cam is not null)
        {
            cam.OnCameraMoved += UpLayer;
            cam.OnStop += DownLayer;
            subscribedCamera = cam;
        }
        container ??= new SceneObject("numbers", sceneObject) { localScale = Vector3.One };
    }

    protected override void OnDisable()
    {
        numbersGO = [];
        numbers = [];
        if (container is not null) Destroy(container);
        container = null;
        if (subscribedCamera is not null)
        {
            subscribedCamera.OnCameraMoved -= UpLayer;
            subscribedCamera.OnStop -= DownLayer;
            if (sizeSubscribed) subscribedCamera.OnCameraOrthoSizeChange -= UpdateNumbersAppearance;
        }
        else if (sizeSubscribed && mainCamera is not null) mainCamera.OnCameraOrthoSizeChange -= UpdateNumbersAppearance;
        sizeSubscribed = false;
        subscribedCamera = null;
    }

    /// <summary>How long the last <see cref="Initialize"/> took; the benchmark prints it beside the open.</summary>
    public double LastInitializeMilliseconds { get; private set; }

    public void Initialize()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        AdjustCanvas();
        LastInitializeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void AdjustCanvas()
    {
        var v = SVGManager.Instance.viewBox;
        canvasSize = new Vector2(v.width, v.height);
        var scale = v.width > 0 ? v.width / 100f / v.width : 0.01f;
        canvasScale = new Vector3(scale, scale, scale);
        Populate();
    }

    void Populate()
    {
        numbers = [.. SVGManager.Instance.numbers];
        numbersGO = new NumberReference?[numbers.Length];
        if (IsBroken(numbers))
        {
            Debug.LogError(BrokenFileLog);
            return;
        }
        container ??= new SceneObject("numbers", sceneObject) { localScale = Vector3.One };
        for (var i = 0; i < numbers.Length; i++)
        {
            var n = numbers[i];
            var label = numberTextReference?.Instantiate(container) ?? new SceneObject("label", container);
            var reference = label.GetComponent<NumberReference>() ?? label.AddComponent<NumberReference>();
            reference.Id = n.shapeNameCount;
            numbersGO[i] = reference;
            label.name = "n_" + n.shapeNameCount + "_c" + n.baseColorID;
            label.localPosition = new Vector3(n.coords.X, n.coords.Y, 0);
            label.SetActive(false);
            reference.text = (n.baseColorID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            reference.size = n.size;
        }
        container.name = "numbers_(" + numbers.Length + ")";
        var cam = mainCamera ?? SVGManager.Instance.cam;
        if (cam is not null && !sizeSubscribed)
        {
            cam.OnCameraOrthoSizeChange += UpdateNumbersAppearance;
            sizeSubscribed = true;
            subscribedCamera ??= cam;
        }
        CheckNumbersInUse();
        // The first view needs its labels too, not only the views after a zoom.
        if (cam?.cam is not null)
        {
            var width = cam.GetCameraPixelWidth();
            cam.storedWidthSize = width;
            UpdateNumbersAppearance(width);
        }
    }

    /// <summary>A picture whose markers mostly repeat the previous position was exported wrongly; it gets no labels.</summary>
    internal static bool IsBroken(SVGNumber[] list)
    {
        var repeats = 0;
        for (var i = 1; i <= list.Length - 2; i++)
            if (Vector2.DistanceSquared(list[i].coords, list[i - 1].coords) < 1e-10f) repeats++;
        return list.Length / 2f < repeats;
    }

    public void CheckNumbersInUse()
    {
        var objects = SVGManager.Instance.scObjects;
        for (var i = 0; i < numbersGO.Length; i++)
        {
            var n = numbersGO[i];
            if (n is null || n.IsDestroyed) continue;
            if (n.Id >= objects.Count || (n.Id >= 0 && objects[n.Id].done))
            {
                Destroy(n.sceneObject);
                numbersGO[i] = null;
            }
        }
    }

    /// <summary>Visibility changes only with the zoom, so it is recomputed on the camera's width report.</summary>
    public void UpdateNumbersAppearance(float width)
    {
        var threshold = VisibleShare * width;
        foreach (var n in numbersGO)
            if (n is { IsDestroyed: false }) n.sceneObject.SetActive(n.size.X / 100f > threshold);
    }

    public void UpLayer()
    {
        if (container is not null) container.localPosition = new Vector3(0, 0, -10);
    }

    public void DownLayer()
    {
        if (container is not null) container.localPosition = Vector3.Zero;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(0)) DownLayer();
    }

    public SceneObject? GetNumberBuId(int id)
    {
        foreach (var n in numbersGO)
            if (n is { IsDestroyed: false } && n.Id == id) return n.sceneObject;
        return null;
    }

    public void DestroyNumber(int i)
    {
        for (var k = 0; k < numbersGO.Length; k++)
        {
            var n = numbersGO[k];
            if (n is { IsDestroyed: false } && n.Id == i)
            {
                Destroy(n.sceneObject);
                numbersGO[k] = null;
                return;
            }
        }
    }
}
