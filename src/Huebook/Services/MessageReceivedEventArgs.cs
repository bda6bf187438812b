namespace Huebook.Services;

/// <summary>The push connection's message event: the message that was handed to the app.</summary>
public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}
