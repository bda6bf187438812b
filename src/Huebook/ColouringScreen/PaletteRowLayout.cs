using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.ColouringScreen;

/// <summary>Lays the palette content's children out in one row in sibling order and sizes the content to fit.</summary>
public sealed class PaletteRowLayout : Component
{
    public float itemWidth = 170f;
    public float spacing = 24f;
    public float padding = 36f;
    int laidOut = -1;
    int order;

    /// <summary>Re-lays the row when the children or their order changed (a finished button moves to the end).</summary>
    protected override void LateUpdate()
    {
        var o = sceneObject;
        var signature = o.childCount;
        for (var i = 0; i < o.childCount; i++) signature = signature * 31 + o.GetChild(i).GetHashCode();
        if (signature == order && laidOut == o.childCount) return;
        Relayout();
    }

    public void Relayout()
    {
        var o = sceneObject;
        var signature = o.childCount;
        for (var i = 0; i < o.childCount; i++)
        {
            var child = o.GetChild(i);
            signature = signature * 31 + child.GetHashCode();
            if (child.GetComponent<RectTransform>() is not { } rt) continue;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(padding + itemWidth / 2 + i * (itemWidth + spacing), 0);
        }
        order = signature;
        laidOut = o.childCount;
        if (GetComponent<RectTransform>() is { } content)
            content.sizeDelta = new Vector2(2 * padding + o.childCount * itemWidth + Math.Max(0, o.childCount - 1) * spacing, content.sizeDelta.Y);
    }
}
