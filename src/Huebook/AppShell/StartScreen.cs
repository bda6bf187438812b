using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;

namespace Huebook.AppShell;

/// <summary>An optional first screen over the splash whose button goes to the galleries even while the catalogue loads.</summary>
public sealed class StartScreen : AScreen
{
    public Button btnStart = null!;
    public RawImage? image;

    protected override void Awake() => btnStart.onClick += OnStartPress;

    public override void Show()
    {
        base.Show();
        sceneObject.SetAsFirstSibling();
    }

    public override void OnBack()
    {
        base.OnBack();
        if (UIScreenManager.Instance.screenStacks.Count == 1) Application.Quit();
    }

    public void OnStartPress() => SceneSwitcher.Instance.FadeOutToScene(SceneNames.MAIN);
}
