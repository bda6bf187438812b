using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>Registers the app's scenes and templates with an engine; the host then loads <see cref="FirstScene"/>.</summary>
public static class HuebookApp
{
    public const string FirstScene = SceneNames.SPLASH;

    sealed class SettingsSlot { public AppSettings? settings; }

    /// <summary>The settings of the running engine's app.</summary>
    public static AppSettings Settings =>
        Engine.Current.Services.Get<SettingsSlot>().settings ?? throw new InvalidOperationException("The app has not been installed.");

    public static void Install(Engine engine, AppSettings settings)
    {
        engine.Services.Get<SettingsSlot>().settings = settings;
        AppScenes.Register(engine);
    }
}
