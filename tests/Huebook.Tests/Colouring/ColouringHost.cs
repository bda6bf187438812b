using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.ColouringScreen;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Colouring;

/// <summary>
/// The colouring root on the headless host with a catalogue store that stays offline: a picture's SVG text is put
/// in the data folder and opened through <see cref="GalleryManager.SetSVGString"/>, as a tap on a card does.
/// </summary>
public sealed class ColouringHost : IDisposable
{
    /// <param name="online">Whether the network counts as reachable (the catalogue server itself never answers).</param>
    /// <param name="beforeScreens">Runs on the new engine before anything of the app exists.</param>
    public ColouringHost(string? preferencesJson = null, Func<SceneObject, ColoringScreen>? screenBuilder = null, bool online = false, Action? beforeScreens = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("huebook-colour-").FullName;
        if (preferencesJson is not null) File.WriteAllText(Path.Combine(DataFolder, "preferences.json"), preferencesJson);
        Host = new HeadlessHost(dataFolder: DataFolder, network: new NetworkSettings { Offline = !online }, log: Log);
        HuebookApp.Install(Host.Engine, new AppSettings { CatalogueBaseAddress = "https://127.0.0.1:1" });
        beforeScreens?.Invoke();
        Store = new SceneObject("GalleryManager").AddComponent<GalleryManager>();
        var main = new SceneObject(SceneNames.MAIN);
        Coloring = new SceneObject(SceneNames.COLORING);
        Coloring.SetActive(false);
        Screen = ColoringRootBuilder.Build(Coloring, screenBuilder);
        GlobalSceneManager.Instance.AttachRoots(main, Coloring);
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public GalleryManager Store { get; }
    public SceneObject Coloring { get; }
    public ColoringScreen Screen { get; }
    public string DataFolder { get; }
    public RecordingLogSink Log { get; } = new();
    public SVGManager Engine => SVGManager.Instance;

    /// <summary>Opens <paramref name="svg"/> as the picture "<paramref name="filename"/>" and waits for the build.</summary>
    public void Open(string filename, string svg, int seed = 7, bool freestyle = false)
    {
        File.WriteAllText(Path.Combine(DataFolder, filename), svg);
        if (freestyle) Store.SetFreestyleState(); else Store.SetBasicState();
        Engine.random = new Random(seed);
        Store.SetSVGString(new HDWallpaper { id = "1", wallpaper_image = "https://127.0.0.1:1/huevault/images/pictures/" + filename });
        Assert.Equal(filename, Store.CurrentSVG!.filename);
        Assert.True(Host.RunUntil(() => Screen.IsOverlayRemoved, 10), "the picture was not built");
    }

    /// <summary>Leaves the picture through the back button.</summary>
    public void Leave()
    {
        Screen.OnBackButtonPress();
        Host.Frame();
    }

    /// <summary>Pixels (bottom-left origin) of a world point through the colouring camera.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var p = Engine.cam!.cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Tap(Vector2 world) => Host.Click(ScreenOf(world));

    public PlayerArtworkData Progress(string file) => Utils.DeserializeAndLoad(file);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
