using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Services;

/// <summary>
/// Stand-ins for the advertising, analytics and social SDKs record what the app asks of them here. Until the
/// house adverts and the local analytics file exist, recording is all they do.
/// </summary>
public sealed class ServiceRecorder
{
    readonly List<ServiceCall> calls = [];

    public IReadOnlyList<ServiceCall> Calls => calls;

    public void Record(string service, string operation, string detail = "")
    {
        calls.Add(new ServiceCall(service, operation, detail));
        Debug.Log($"[{service}] {operation}{(detail.Length > 0 ? " " + detail : "")}");
    }

    public int Count(string service, string operation) => calls.Count(c => c.Service == service && c.Operation == operation);
}
