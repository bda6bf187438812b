using Huebook.Platform.Scenes;
using Huebook.Platform.Services;

namespace Huebook.Services;

/// <summary>Reports each app start to the social service's stand-in as an app activation.</summary>
public sealed class MySocial : Component
{
    public const string Service = "social";

    protected override void Awake() => Init();

    public void Init() => Engine.Current.Services.Get<ServiceRecorder>().Record(Service, "app activation");
}
