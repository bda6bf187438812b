using System.Numerics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;

namespace Huebook.Platform.Tests.UI;

/// <summary>A headless host with a root canvas, and small builders for boxes on it.</summary>
public sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        Root = new SceneObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject Root { get; }
    public Canvas Canvas { get; }

    /// <summary>A child with a rectangle anchored at <paramref name="anchorMin"/>..<paramref name="anchorMax"/>.</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta = default, Vector2 position = default)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>A box with an image that catches the pointer.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta = default, Vector2 position = default)
    {
        var rt = Box(parent, name, anchorMin, anchorMax, sizeDelta, position);
        return rt.sceneObject.AddComponent<Image>();
    }

    /// <summary>Window pixels (bottom-left origin) of a point given in canvas units.</summary>
    public Vector2 Pixels(float x, float y) => new Vector2(x, y) * Canvas.scaleFactor;

    /// <summary>Clicks the centre of a rectangle.</summary>
    public void ClickOn(RectTransform rt) => Host.Click(rt.GetPixelRect().center);

    public void Dispose() => Host.Dispose();
}
