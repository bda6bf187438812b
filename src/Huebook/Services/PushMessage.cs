namespace Huebook.Services;

/// <summary>A push message as the app received it: its title and body for the notice, its data, and who sent it.</summary>
public sealed record PushMessage(string Title, string Body, IReadOnlyDictionary<string, string> Data, string From);
