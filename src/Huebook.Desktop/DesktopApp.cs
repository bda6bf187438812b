using Huebook.AppShell;
using Huebook.Desktop.Devices;
using Huebook.Desktop.Rendering;
using Huebook.Desktop.Scripting;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop;

/// <summary>
/// One run of the desktop app: folders and logging, the catalogue (embedded or configured), network and
/// preferences for the engine, the app installed on it, and the window.
/// </summary>
internal static class DesktopApp
{
    /// <summary>Runs until the window closes; the process exit code (0 fine, 1 failed, 2 bad settings or script).</summary>
    public static int Run(DesktopSettings settings)
    {
        Devices.WindowIdentity.NameWindows();
        var paths = DesktopPaths.Resolve(settings.DataDir, Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(paths.DataFolder);
            Directory.CreateDirectory(Path.GetDirectoryName(paths.PreferencesFile)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"huebook: the data folder {paths.DataFolder} cannot be created: {e.Message}");
            return 1;
        }

        using var log = new DesktopLogSink(paths.LogFile, settings.LogLevel);
        // The engine exists before the first line, so every line reaches the log file.
        var engine = new Engine(new StopwatchClock());
        engine.Services.Log = log;
        engine.Services.UseDataFolder(paths.DataFolder);
        Engine.Current = engine;
        // A terminated process (SIGTERM, logout) still lands the saves handed to the writer.
        EventHandler landSaves = (_, _) => engine.Services.LandWrites();
        AppDomain.CurrentDomain.ProcessExit += landSaves;
        try
        {
            IReadOnlyList<ScriptStep>? steps = null;
            try
            {
                if (settings.ScriptPath is { } scriptPath) steps = ScriptParser.ParseFile(scriptPath);
            }
            catch (ScriptParseException e)
            {
                Debug.LogError(e.Message);
                return 2;
            }
            Debug.Log($"Data folder: {paths.DataFolder}");
            Debug.Log($"Preferences: {paths.PreferencesFile}");
            // The embedded server and the font lookup (two fontconfig runs) start first, on workers: the server is
            // the longest step before the first answer, and neither needs anything made below.
            var opening = settings.Showcase is null ? Task.Run(() => CatalogueConnection.Open(settings, paths)) : null;
            var locating = Task.Run(() => FontFaces.Locate(settings.FontPath));
            return RunEngine(engine, settings, paths, locating, opening, steps);
        }
        finally
        {
            engine.Dispose();
            AppDomain.CurrentDomain.ProcessExit -= landSaves;
        }
    }

    /// <param name="opening">The catalogue connection being opened; null in a showcase, which has none.</param>
    static int RunEngine(Engine engine, DesktopSettings settings, DesktopPaths paths, Task<FontFaces> locating,
        Task<CatalogueConnection>? opening, IReadOnlyList<ScriptStep>? steps)
    {
        CatalogueConnection? catalogue = null;
        FontLibrary? fonts = null;
        try
        {
            engine.Services.Preferences = PreferenceStore.Open(paths.PreferencesFile);
            var share = engine.Services.Get<Huebook.Rendering.DesktopShare>();
            share.environment = Environment.GetEnvironmentVariable;
            share.launcher = Launch;
            engine.Services.Get<LinkOpener>().launcher = Launch;

            string firstScene;
            Func<bool>? connect = null;
            if (settings.Showcase is { } view)
            {
                firstScene = Showcase.Register(engine, view);
                Debug.Log($"Showcase: {view}");
            }
            else
            {
                // The server starts while the window and its graphics device are made; the app is installed once it
                // answers, just before the first scene.
                connect = () =>
                {
                    try
                    {
                        catalogue = opening!.GetAwaiter().GetResult();
                    }
                    catch (SettingsException e)
                    {
                        Debug.LogError(e.Message);
                        return false;
                    }
                    Debug.Log($"Catalogue: {catalogue.BaseAddress}{(catalogue.Offline ? " (offline)" : "")}");
                    if (catalogue.Fingerprint is { } fingerprint) Debug.Log($"Catalogue certificate SHA-256: {fingerprint}");
                    engine.Services.Http = catalogue.Transport;
                    HuebookApp.Install(engine, new AppSettings { CatalogueBaseAddress = catalogue.BaseAddress, Links = settings.Links });
                    return true;
                };
                firstScene = HuebookApp.FirstScene;
            }

            FontFaces faces;
            try
            {
                faces = locating.GetAwaiter().GetResult();
            }
            catch (SettingsException e)
            {
                Debug.LogError(e.Message);
                return 2;
            }
            Debug.Log($"Font: {faces.RegularPath}{(faces.BoldPath != faces.RegularPath ? $" (bold: {faces.BoldPath})" : "")}");
            fonts = new FontLibrary(faces);
            return RunWindow(engine, settings, fonts, firstScene, steps, connect);
        }
        finally
        {
            engine.Dispose();
            engine.Services.Http.Dispose();
            // A run that ended before the first scene still leaves a server to stop.
            if (catalogue is null && opening is not null)
            {
                try { catalogue = opening.GetAwaiter().GetResult(); }
                catch (SettingsException) { }
            }
            catalogue?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            fonts?.Dispose();
        }
    }

    static int RunWindow(Engine engine, DesktopSettings settings, FontLibrary fonts, string firstScene, IReadOnlyList<ScriptStep>? steps,
        Func<bool>? beforeFirstScene)
    {
        using var game = new HuebookGame(engine, settings, fonts, firstScene, steps, beforeFirstScene);
        // SDL is up once the game exists; a named display it could not open leaves it on a driver that shows nothing.
        if (DisplayCheck.Unusable(SdlLibrary.CurrentVideoDriver(), Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        try
        {
            game.Run();
            return game.ExitCode;
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            Debug.LogError($"No graphics device could be created: {e.Message}. A display (or Xvfb) and OpenGL are needed.");
            return 1;
        }
    }

    /// <summary>Starts a program with each argument passed as it is: no shell reads them.</summary>
    static void Launch(string program, IReadOnlyList<string> arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        System.Diagnostics.Process.Start(start)?.Dispose();
    }
}
