using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Typography;

namespace Huebook.ColouringScreen;

/// <summary>
/// Draws the visible number labels as screen text placed over their regions, so digits stay crisp at every zoom.
/// Text objects are pooled and re-placed only when the camera, the window's size or the set of visible labels changed. A frame visits
/// only the labels a grid puts in view that are wide enough to be shown, so its cost follows what is on screen.
/// </summary>
public sealed class NumberLabelsView : Component
{
    /// <summary>Labels drawn smaller than this (reference units) would be unreadable; they wait for more zoom.</summary>
    public const float MinFontSize = 14f;

    readonly List<Text> pool = [];
    RectTransform? layer;
    Vector3 lastCamPos;
    float lastSize = -1;
    (int Width, int Height) lastPixels;
    int lastVersion;
    NumberReference?[]? lastNumbers;
    NumberReference?[]? indexed;
    LabelGrid? grid;
    readonly List<int> candidates = [];

    /// <summary>Visit every label instead of the grid's; the tests compare both.</summary>
    internal bool VisitAll
    {
        get => visitAll;
        set
        {
            visitAll = value;
            lastSize = -1;
        }
    }
    bool visitAll;

    /// <summary>What is drawn now, in drawing order: each label's text, size and place.</summary>
    internal List<(string Text, float Font, Vector2 At, Vector2 Box)> Placed() =>
        [.. pool.Where(t => t.sceneObject.activeSelf).Select(t => (t.text, t.fontSize, t.rectTransform.anchoredPosition, t.rectTransform.sizeDelta))];

    /// <summary>Stopwatch ticks spent in <see cref="LateUpdate"/> so far; the benchmark reads the labels' share of a frame.</summary>
    public long SpentTicks { get; private set; }

    protected override void Awake()
    {
        layer = ViewKit.Node("Numbers", sceneObject);
        layer.sceneObject.SetAsFirstSibling();
        // Labels never catch the pointer; the group lets hit tests skip the thousands of them at once.
        layer.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
    }

    protected override void OnDisable()
    {
        foreach (var t in pool) t.sceneObject.SetActive(false);
        lastSize = -1;
    }

    protected override void LateUpdate()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Refresh();
        SpentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    void Refresh()
    {
        var engine = SVGManager.Instance;
        var cam = engine.cam?.cam;
        if (cam is null || layer is null) return;
        var manager = NumbersManager.Instance;
        var numbers = manager.numbersGO;
        var version = manager.LabelsVersion;
        var pos = cam.position;
        // A resized window moves every label on screen even when the view itself stays.
        var pixels = (cam.pixelWidth, cam.pixelHeight);
        if (pos == lastCamPos && cam.orthographicSize == lastSize && pixels == lastPixels && version == lastVersion && ReferenceEquals(numbers, lastNumbers)) return;
        lastCamPos = pos;
        lastSize = cam.orthographicSize;
        lastPixels = pixels;
        lastVersion = version;
        lastNumbers = numbers;
        if (!ReferenceEquals(numbers, indexed))
        {
            indexed = numbers;
            grid = LabelGrid.Build(numbers);
        }
        Place(numbers, cam, manager.ShownThreshold);
    }

    // Runs only while the view moves: optimised from its first call, not after the tiering's warm-up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    void Place(NumberReference?[] numbers, Camera cam, float shownThreshold)
    {
        var pixelsToUnits = 1920f / Math.Max(1, cam.pixelHeight);
        var worldToPixels = cam.pixelHeight / (2f * cam.orthographicSize);
        var used = 0;
        // Thousands of labels under one view: the camera's placement once, not per label.
        var projection = cam.ScreenProjection;
        var (width, height) = (projection.PixelWidth, projection.PixelHeight);
        var positions = new WorldPositions();
        candidates.Clear();
        if (grid is null || VisitAll || !InView(grid, projection, shownThreshold))
            for (var i = 0; i < numbers.Length; i++) candidates.Add(i);
        // Index order, as before the grid: overlapping labels keep their drawing order.
        else candidates.Sort();
        foreach (var i in candidates)
        {
            var n = numbers[i];
            if (n is not { IsDestroyed: false } || !n.sceneObject.activeSelf) continue;
            var world = positions.Of(n.sceneObject);
            var screen = projection.WorldToScreenPoint(world);
            if (screen.X < -50 || screen.Y < -50 || screen.X > width + 50 || screen.Y > height + 50) continue;
            var box = n.size / 100f * worldToPixels * pixelsToUnits;
            var font = Math.Min(box.Y * 1.6f, box.X * 0.9f / Math.Max(1, n.text.Length) * 1.7f);
            if (font < MinFontSize) continue;
            var text = Take(used++);
            text.text = n.text;
            text.fontSize = font;
            var rt = text.rectTransform;
            rt.anchoredPosition = new Vector2(screen.X * pixelsToUnits, screen.Y * pixelsToUnits);
            rt.sizeDelta = new Vector2(Math.Max(box.X, font), Math.Max(box.Y, font));
        }
        for (var i = used; i < pool.Count; i++)
            if (pool[i].sceneObject.activeSelf) pool[i].sceneObject.SetActive(false);
    }

    /// <summary>
    /// The grid's labels that can be in view: the window's rectangle with the placement margin, taken back into the
    /// labels' own plane. False when that plane is seen edge-on, and every label is visited instead.
    /// </summary>
    bool InView(LabelGrid labels, ScreenProjection projection, float shownThreshold)
    {
        var toWorld = labels.Parent.LocalToWorld();
        Vector2 ScreenOf(float x, float y)
        {
            var s = projection.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, 0), toWorld));
            return new Vector2(s.X, s.Y);
        }
        var origin = ScreenOf(0, 0);
        var ax = ScreenOf(1, 0) - origin;
        var ay = ScreenOf(0, 1) - origin;
        var det = ax.X * ay.Y - ay.X * ax.Y;
        if (!float.IsFinite(det) || MathF.Abs(det) < 1e-12f) return false;
        // A pixel more than the placement test allows, for rounding; the exact test runs on every candidate.
        const float margin = 51f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in (ReadOnlySpan<Vector2>)[
            new(-margin, -margin), new(projection.PixelWidth + margin, -margin),
            new(-margin, projection.PixelHeight + margin), new(projection.PixelWidth + margin, projection.PixelHeight + margin)])
        {
            var d = corner - origin;
            var lx = (d.X * ay.Y - d.Y * ay.X) / det;
            var ly = (ax.X * d.Y - ax.Y * d.X) / det;
            minX = Math.Min(minX, lx);
            maxX = Math.Max(maxX, lx);
            minY = Math.Min(minY, ly);
            maxY = Math.Max(maxY, ly);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minY) || !float.IsFinite(maxY)) return false;
        var slackX = (maxX - minX) * 1e-3f;
        var slackY = (maxY - minY) * 1e-3f;
        labels.Collect(minX - slackX, minY - slackY, maxX + slackX, maxY + slackY, shownThreshold, candidates);
        return true;
    }

    Text Take(int index)
    {
        if (index < pool.Count)
        {
            if (!pool[index].sceneObject.activeSelf) pool[index].sceneObject.SetActive(true);
            return pool[index];
        }
        var rt = ViewKit.Placed("n", layer!.sceneObject, Vector2.Zero, new Vector2(40, 40), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Mid grey reads on light and dark fills alike; filled regions drop their label anyway.
        var text = ViewKit.Label(rt, "", 20f, new Color(0.25f, 0.22f, 0.27f, 0.9f), TextAnchor.MiddleCenter, FontStyle.Bold);
        text.horizontalOverflow = HorizontalWrapMode.Overflow; // "13" must never break into two lines
        pool.Add(text);
        return text;
    }
}

/// <summary>
/// Labels bucketed by their place on the label layer, in a uniform grid, and widest first within each cell, so a
/// query visits the cells over a rectangle and stops in each at the first label too narrow to be shown. Labels
/// removed later are left in and skipped by the caller.
/// </summary>
internal sealed class LabelGrid
{
    /// <summary>About this many labels to a cell.</summary>
    const int PerCell = 8;
    const int MaxSide = 256;

    readonly int columns, rows;
    readonly float minX, minY, cellWidth, cellHeight;
    readonly int[] cellStart;
    readonly int[] items;
    readonly float[] widths;

    /// <summary>The object all labels hang under; their places are in its space.</summary>
    public SceneObject Parent { get; }

    LabelGrid(SceneObject parent, int columns, int rows, float minX, float minY, float cellWidth, float cellHeight, int[] cellStart, int[] items, float[] widths)
    {
        Parent = parent;
        (this.columns, this.rows, this.minX, this.minY, this.cellWidth, this.cellHeight) = (columns, rows, minX, minY, cellWidth, cellHeight);
        (this.cellStart, this.items, this.widths) = (cellStart, items, widths);
    }

    /// <summary>The grid of the present labels, or null when they do not share one parent or sit at no finite place.</summary>
    public static LabelGrid? Build(NumberReference?[] labels)
    {
        SceneObject? parent = null;
        var present = new List<int>(labels.Length);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < labels.Length; i++)
        {
            if (labels[i] is not { IsDestroyed: false } n) continue;
            var o = n.sceneObject;
            if (o.parent is null || (parent is not null && !ReferenceEquals(o.parent, parent))) return null;
            parent = o.parent;
            var p = o.localPosition;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
            present.Add(i);
        }
        if (parent is null) return null;
        var spanX = Math.Max(maxX - minX, 1e-6f);
        var spanY = Math.Max(maxY - minY, 1e-6f);
        var cells = Math.Max(1, present.Count / PerCell);
        var columns = Math.Clamp((int)MathF.Round(MathF.Sqrt(cells * spanX / spanY)), 1, MaxSide);
        var rows = Math.Clamp((cells + columns - 1) / columns, 1, MaxSide);
        var cellWidth = spanX / columns;
        var cellHeight = spanY / rows;

        var cellOf = new int[present.Count];
        var cellStart = new int[columns * rows + 1];
        for (var k = 0; k < present.Count; k++)
        {
            var p = labels[present[k]]!.sceneObject.localPosition;
            var cx = Math.Clamp((int)((p.X - minX) / cellWidth), 0, columns - 1);
            var cy = Math.Clamp((int)((p.Y - minY) / cellHeight), 0, rows - 1);
            cellOf[k] = cy * columns + cx;
            cellStart[cellOf[k] + 1]++;
        }
        for (var c = 0; c < columns * rows; c++) cellStart[c + 1] += cellStart[c];
        var items = new int[present.Count];
        var keys = new float[present.Count];
        var fill = cellStart[..^1];
        for (var k = 0; k < present.Count; k++)
        {
            var at = fill[cellOf[k]]++;
            items[at] = present[k];
            // Width in world units, as the manager compares it; negated so an ascending sort puts the widest first.
            keys[at] = -(labels[present[k]]!.size.X / 100f);
        }
        for (var c = 0; c < columns * rows; c++)
            if (cellStart[c + 1] - cellStart[c] > 1) Array.Sort(keys, items, cellStart[c], cellStart[c + 1] - cellStart[c]);
        for (var k = 0; k < keys.Length; k++) keys[k] = -keys[k];
        return new LabelGrid(parent, columns, rows, minX, minY, cellWidth, cellHeight, cellStart, items, keys);
    }

    /// <summary>Adds the labels in cells over the rectangle whose width / 100 is above <paramref name="threshold"/>.</summary>
    public void Collect(float x0, float y0, float x1, float y1, float threshold, List<int> into)
    {
        var c0 = Math.Clamp((int)MathF.Floor((x0 - minX) / cellWidth), 0, columns - 1);
        var c1 = Math.Clamp((int)MathF.Floor((x1 - minX) / cellWidth), 0, columns - 1);
        var r0 = Math.Clamp((int)MathF.Floor((y0 - minY) / cellHeight), 0, rows - 1);
        var r1 = Math.Clamp((int)MathF.Floor((y1 - minY) / cellHeight), 0, rows - 1);
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var cell = r * columns + c;
                for (var k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    if (!(widths[k] > threshold)) break;
                    into.Add(items[k]);
                }
            }
    }
}
