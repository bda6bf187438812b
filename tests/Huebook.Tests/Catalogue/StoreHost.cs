using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Catalogue;

/// <summary>
/// A catalogue store on the headless host without the rest of the app. Offline unless a server is given, so the
/// start requests read (empty) offline copies and stay out of the way of what a test raises itself.
/// </summary>
public sealed class StoreHost : IDisposable
{
    public StoreHost(NetworkSettings? network = null, string baseAddress = "https://127.0.0.1:1", Action? beforeStore = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("huebook-store-").FullName;
        Host = new HeadlessHost(dataFolder: DataFolder, network: network ?? new NetworkSettings { Offline = true }, log: Log);
        HuebookApp.Install(Host.Engine, new AppSettings { CatalogueBaseAddress = baseAddress });
        beforeStore?.Invoke();
        Store = new SceneObject("GalleryManager").AddComponent<GalleryManager>();
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public GalleryManager Store { get; }
    public string DataFolder { get; }
    public RecordingLogSink Log { get; } = new();

    public static HDWallpaper Picture(string id, string stem, string cid = "1", int order = 0, string date = "", string? preview = null) => new()
    {
        id = id,
        cid = cid,
        cat_id = cid,
        wallpaper_image = $"https://127.0.0.1:1/huevault/images/pictures/{stem}.svg",
        non_color_wallpaper_image = preview ?? "",
        image_order = order,
        image_date = date,
    };

    public string FileIn(string name) => Path.Combine(DataFolder, name);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
