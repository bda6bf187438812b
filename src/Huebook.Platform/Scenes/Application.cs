/*
 * Forwards reachability, quitting and opening addresses to whichever engine is current at the
 * call, which throws InvalidOperationException when none is running.
 */
using System.Reflection;
using Huebook.Platform.Net;
using Huebook.Platform.Storage;

namespace Huebook.Platform.Scenes;

/// <summary>App-level services of the current engine: data folder, reachability, quitting, opening addresses.</summary>
public static class Application
{
    public const string identifier = "app.huebook.desktop";

    /// <summary>
    /// Computed once; the text from the first plus sign on is dropped, so 1.2.0+abc gives 1.2.0.
    /// </summary>
    public static string version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static string persistentDataPath => DataFolder.Root;

    public static NetworkReachability internetReachability => Engine.Current.Services.Http.Reachability;

    /// <summary>
    /// Only sets QuitRequested, so a frame in progress still runs to its end.
    /// </summary>
    public static void Quit() => Engine.Current.Quit();

    /// <summary>
    /// Does nothing while OpenUrl is null.
    /// </summary>
    public static void OpenURL(string url) => Engine.Current.Services.OpenUrl?.Invoke(url);
}
