using Huebook.Platform.Scenes;

namespace Huebook.Services;

/// <summary>A push notice as the state report lists it.</summary>
public sealed record NoticeView(string Title, string Body)
{
    public static IReadOnlyList<NoticeView> Capture(Engine engine) =>
        engine.FindObjectOfType<PushNotices>()?.Messages.Select(m => new NoticeView(m.Title, m.Body)).ToList() ?? [];
}
