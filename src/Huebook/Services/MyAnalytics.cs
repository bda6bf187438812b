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

    public void SetStartArtwork(string artworkName)
    {
        if (Reachable) Recorder.Record(Service, "level_start", artworkName);
    }

    public void SetCompletedArtwork(string artworkName)
    {
        if (Reachable) Recorder.Record(Service, "level_end", artworkName);
    }

    public void ShareArtwork(string artworkName)
    {
        if (Reachable) Recorder.Record(Service, "share", artworkName);
    }
}
