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
/// Text objects are pooled and re-placed only when the camera or the set of visible labels changed.
/// </summary>
public sealed class NumberLabelsView : Component
{
    /// <summary>Labels drawn smaller than this (reference units) would be unreadable; they wait for more zoom.</summary>
    public const float MinFontSize = 14f;

    readonly List<Text> pool = [];
    RectTransform? layer;
    Vector3 lastCamPos;
    float lastSize = -1;
    int lastSignature;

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
        var numbers = NumbersManager.Instance.numbersGO;
        var signature = numbers.Length;
        for (var i = 0; i < numbers.Length; i++)
            if (numbers[i] is { IsDestroyed: false } n && n.sceneObject.activeSelf) signature = signature * 31 + i;
        var pos = cam.position;
        if (pos == lastCamPos && cam.orthographicSize == lastSize && signature == lastSignature) return;
        lastCamPos = pos;
        lastSize = cam.orthographicSize;
        lastSignature = signature;
        Place(numbers, cam);
    }

    void Place(NumberReference?[] numbers, Camera cam)
    {
        var pixelsToUnits = 1920f / Math.Max(1, cam.pixelHeight);
        var worldToPixels = cam.pixelHeight / (2f * cam.orthographicSize);
        var used = 0;
        // Thousands of labels under one view: the camera's placement once, not per label.
        var projection = cam.ScreenProjection;
        var (width, height) = (projection.PixelWidth, projection.PixelHeight);
        var positions = new WorldPositions();
        foreach (var n in numbers)
        {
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
