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

    // Label indices widest first, with their widths in world units: the shown labels are always a prefix of this
    // order, so a zoom touches only the labels that cross the threshold, not all of them.
    int[] byWidth = [];
    float[] widthOf = [];
    int shownCount;
    // The first label of each shape id and, per label, the next label of the same id: lookups without a scan.
    readonly Dictionary<int, int> firstOfId = [];
    int[] nextOfId = [];

    /// <summary>Changes whenever a label is made, shown, hidden or removed, so the drawing re-places only then.</summary>
    public int LabelsVersion { get; private set; }

    /// <summary>
    /// The threshold of the last <see cref="UpdateNumbersAppearance"/>: a present label is shown exactly when its
    /// width / 100 is above it. Infinite while no width has been reported.
    /// </summary>
    public float ShownThreshold { get; private set; } = float.PositiveInfinity;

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
        ForgetOrder();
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

    /// <summary>Bytes the last <see cref="Initialize"/> allocated, for the same figure.</summary>
    public long LastInitializeBytes { get; private set; }

    public void Initialize()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        AdjustCanvas();
        LastInitializeBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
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

    void ForgetOrder()
    {
        byWidth = [];
        widthOf = [];
        nextOfId = [];
        firstOfId.Clear();
        shownCount = 0;
        ShownThreshold = float.PositiveInfinity;
        LabelsVersion++;
    }

    void Populate()
    {
        numbers = [.. SVGManager.Instance.numbers];
        numbersGO = new NumberReference?[numbers.Length];
        ForgetOrder();
        if (IsBroken(numbers))
        {
            Debug.LogError(BrokenFileLog);
            return;
        }
        container ??= new SceneObject("numbers", sceneObject) { localScale = Vector3.One };
        var texts = new Dictionary<int, string>();
        for (var i = 0; i < numbers.Length; i++)
        {
            var n = numbers[i];
            var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"n_{n.shapeNameCount}_c{n.baseColorID}");
            SceneObject label;
            if (numberTextReference is not null)
            {
                label = numberTextReference.Instantiate(container);
                label.name = name;
                label.SetActive(false);
            }
            else
            {
                // Hidden before its component arrives, so thousands of labels are not each enabled and disabled again.
                label = new SceneObject(name, container);
                label.SetActive(false);
            }
            var reference = label.GetComponent<NumberReference>() ?? label.AddComponent<NumberReference>();
            reference.Id = n.shapeNameCount;
            numbersGO[i] = reference;
            label.localPosition = new Vector3(n.coords.X, n.coords.Y, 0);
            if (!texts.TryGetValue(n.baseColorID, out var text))
                texts[n.baseColorID] = text = (n.baseColorID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            reference.text = text;
            reference.size = n.size;
        }
        container.name = "numbers_(" + numbers.Length + ")";
        MakeOrder();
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

    void MakeOrder()
    {
        var count = numbersGO.Length;
        byWidth = new int[count];
        widthOf = new float[count];
        nextOfId = new int[count];
        var keys = new float[count];
        for (var i = count - 1; i >= 0; i--)
        {
            byWidth[i] = i;
            var n = numbersGO[i]!;
            widthOf[i] = n.size.X / 100f;
            keys[i] = -widthOf[i];
            nextOfId[i] = firstOfId.TryGetValue(n.Id, out var next) ? next : -1;
            firstOfId[n.Id] = i;
        }
        Array.Sort(keys, byWidth);
        for (var i = 0; i < count; i++) widthOf[i] = -keys[i];
    }

    /// <summary>The index in <see cref="numbersGO"/> of the first present label of shape <paramref name="id"/>, or -1.</summary>
    int IndexOf(int id)
    {
        if (!firstOfId.TryGetValue(id, out var k)) return -1;
        for (; k >= 0; k = nextOfId[k])
            if (k < numbersGO.Length && numbersGO[k] is { IsDestroyed: false }) return k;
        return -1;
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
                LabelsVersion++;
            }
        }
    }

    /// <summary>Visibility changes only with the zoom, so it is recomputed on the camera's width report.</summary>
    public void UpdateNumbersAppearance(float width)
    {
        var threshold = VisibleShare * width;
        // The labels wider than the threshold lead the order; only those between the old and the new count change.
        var shown = 0;
        if (!float.IsNaN(threshold))
        {
            int low = 0, high = widthOf.Length;
            while (low < high)
            {
                var mid = (low + high) >>> 1;
                if (widthOf[mid] > threshold) low = mid + 1;
                else high = mid;
            }
            shown = low;
        }
        for (var i = Math.Min(shown, shownCount); i < Math.Max(shown, shownCount); i++)
            if (numbersGO[byWidth[i]] is { IsDestroyed: false } n) n.sceneObject.SetActive(i < shown);
        shownCount = shown;
        ShownThreshold = threshold;
        LabelsVersion++;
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

    public SceneObject? GetNumberBuId(int id) => IndexOf(id) is >= 0 and var k ? numbersGO[k]!.sceneObject : null;

    public void DestroyNumber(int i)
    {
        var k = IndexOf(i);
        if (k < 0) return;
        Destroy(numbersGO[k]!.sceneObject);
        numbersGO[k] = null;
        LabelsVersion++;
    }
}
