namespace Huebook.Platform.Scenes;

/// <summary>The window's drawable size in pixels, kept up to date by the host.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public float dpi { get; set; } = 96f;
}
