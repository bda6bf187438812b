using System.Numerics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.ColouringScreen;

/// <summary>
/// Fills the colouring root: the camera rig, the engine with its shape container, the label layer, the background
/// tap target and the colouring screen. Their order is the order they wake when the root is shown.
/// </summary>
public static class ColoringRootBuilder
{
    public const float CameraDepth = -10f;

    public static ColoringScreen Build(SceneObject coloring, Func<SceneObject, ColoringScreen>? screenBuilder = null)
    {
        var rigObject = new SceneObject("CameraRig", coloring);
        var camObject = new SceneObject("ColoringCamera", rigObject) { localPosition = new Vector3(0, 0, CameraDepth), tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.backgroundColor = Huebook.AppShell.Views.Theme.Background;
        var rig = rigObject.AddComponent<ColoringCamera>();
        rig.cam = camera;

        var screen = screenBuilder?.Invoke(coloring) ?? new SceneObject(nameof(ColoringScreen), coloring).AddComponent<ColoringScreen>();

        var engineObject = new SceneObject(nameof(SVGManager), coloring);
        var engine = engineObject.AddComponent<SVGManager>();
        engine.cam = rig;
        engine.coloring = screen;
        var special = new SceneObject("SpecialImage", engineObject) { localPosition = new Vector3(0, 0, 0.01f) };
        engine.specialImageSprite = special.AddComponent<SpriteRenderer>();
        special.SetActive(false);

        var background = new SceneObject(nameof(BackgroundCollider), coloring) { localPosition = new Vector3(0, 0, 1f) };
        engine.SetBackground(background.AddComponent<BackgroundCollider>());

        var numbers = new SceneObject(nameof(NumbersManager), coloring).AddComponent<NumbersManager>();
        numbers.mainCamera = rig;

        // The engine wakes last so that everything it subscribes to and calls already exists.
        engineObject.SetSiblingIndex(int.MaxValue);
        return screen;
    }
}
