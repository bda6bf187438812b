using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;

namespace Huebook.Services;

/// <summary>Reports each app start as an app activation, only while the network can be reached.</summary>
public sealed class MySocial : Component
{
    public const string Service = "social";

    bool sdkInitialised;

    protected override void Awake() => Init();

    public void Init()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        var recorder = Engine.Current.Services.Get<ServiceRecorder>();
        if (!sdkInitialised)
        {
            sdkInitialised = true;
            recorder.Record(Service, "initialise");
        }
        recorder.Record(Service, "app activation");
    }
}
