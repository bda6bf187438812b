using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>Registers the app's scenes and templates with an engine; the host then loads <see cref="FirstScene"/>.</summary>
public static class HuebookApp
{
    public const string FirstScene = SceneNames.SPLASH;

    public static AppSettings Settings { get; private set; } = new() { CatalogueBaseAddress = "https://127.0.0.1:5443" };

    public static void Install(Engine engine, AppSettings settings)
    {
        Settings = settings;
        engine.RegisterScene(SceneNames.SPLASH, _ => { });
        engine.RegisterScene(SceneNames.MAIN, _ => { });
    }
}
