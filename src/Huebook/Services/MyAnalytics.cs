using Huebook.Catalogue;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;

namespace Huebook.Services;

/// <summary>Analytics and push messages; the analytics service is a stand-in that records the events.</summary>
public sealed class MyAnalytics : Component
{
    public const string Service = "analytics";

    bool initialised;

    static ServiceRecorder Recorder => Engine.Current.Services.Get<ServiceRecorder>();

    static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        SceneObject.DontDestroyOnLoad(sceneObject);
        Init();
    }

    public void Init()
    {
        if (!Reachable) return;
        Recorder.Record(Service, "collection enabled");
    }

    /// <summary>The name an event carries: a picture of the user's own is never named outside the device.</summary>
    public const string OwnPicture = "own-picture";

    static string Reported(string artworkName) =>
        MyPictures.Instance.pictures.Exists(p => p.filename == artworkName) ? OwnPicture : artworkName;

    public void SetStartArtwork(string artworkName)
    {
        if (Reachable) Recorder.Record(Service, "level_start", Reported(artworkName));
    }

    public void SetCompletedArtwork(string artworkName)
    {
        if (Reachable) Recorder.Record(Service, "level_end", Reported(artworkName));
    }

    public void ShareArtwork(string artworkName)
    {
        if (Reachable) Recorder.Record(Service, "share", Reported(artworkName));
    }
}
