using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>A snapshot of what the app shows, for scripted runs and tests.</summary>
public sealed record AppStateReport(
    string ActiveScene,
    string ActivePart,
    string? GalleryState,
    IReadOnlyList<string> VisibleScreens,
    IReadOnlyDictionary<string, int> Lists)
{
    public static AppStateReport Capture(Engine engine) =>
        new(engine.ActiveScene.name, engine.ActiveScene.name, null, [], new Dictionary<string, int>());
}
