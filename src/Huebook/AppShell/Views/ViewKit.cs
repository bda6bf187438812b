using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>Small builders the views share, so each view reads top to bottom like the screen looks.</summary>
internal static class ViewKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>An object with a rectangle, stretched over its parent.</summary>
    public static RectTransform Node(string name, SceneObject? parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A root object with a canvas of its own.</summary>
    public static Canvas CanvasRoot(string name, SceneObject? parent, int sortingOrder = 0)
    {
        var rt = Node(name, parent);
        var canvas = rt.sceneObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An object at one anchor point with a fixed size.</summary>
    public static RectTransform Placed(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Place(anchor, size, position, pivot);
    }

    public static Image Fill(RectTransform rt, Color color, float radius = 0f, bool raycast = false)
    {
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = radius;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>A soft shadow under a card: the same rectangle, a little lower, blurred.</summary>
    public static Image Shadow(SceneObject parent, string name, RectTransform card, float radius)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = card.anchorMin;
        rt.anchorMax = card.anchorMax;
        rt.pivot = card.pivot;
        rt.sizeDelta = card.sizeDelta;
        rt.anchoredPosition = card.anchoredPosition + new Vector2(0, -Theme.ShadowOffset);
        var image = Fill(rt, Theme.Shadow, radius);
        image.softness = Theme.ShadowSoftness;
        return image;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var label = rt.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = style;
        return label;
    }

    /// <summary>A pill-shaped accent button with a bold label.</summary>
    public static Button PillButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = Placed(name, parent, anchor, size, position, Centre);
        Shadow(parent, name + "Shadow", rt, size.Y / 2f).color = new Color(0.9f, 0.35f, 0.2f, 0.28f);
        rt.sceneObject.SetAsLastSibling();
        var face = Fill(rt, Theme.Accent, size.Y / 2f, raycast: true);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        rt.sceneObject.AddComponent<PressFeedback>();
        var text = Node("Label", rt.sceneObject);
        Label(text, caption, Theme.ButtonTextSize, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        return button;
    }

    /// <summary>A circle of <paramref name="diameter"/> units centred at <paramref name="position"/> from the parent's centre.</summary>
    public static Image Circle(SceneObject parent, string name, float diameter, Vector2 position, Color color)
    {
        var rt = Placed(name, parent, Centre, new Vector2(diameter, diameter), position, Centre);
        return Fill(rt, color, diameter / 2f);
    }

    /// <summary>The app's emblem (<see cref="AppEmblem"/>) inside a box of <paramref name="size"/> units.</summary>
    public static RectTransform Emblem(SceneObject parent, string name, float size, Vector2 position)
    {
        var box = Placed(name, parent, Centre, new Vector2(size, size), position, Centre);
        var s = size / AppEmblem.Box;
        foreach (var layer in AppEmblem.Layers)
        {
            var circle = Circle(box.sceneObject, layer.Name, layer.Diameter * s, layer.Centre * s, layer.Color);
            if (layer.Softness > 0f) circle.softness = layer.Softness * s;
        }
        return box;
    }
}
