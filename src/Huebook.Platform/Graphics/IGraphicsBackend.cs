namespace Huebook.Platform.Graphics;

/// <summary>
/// Draws cameras: the GL backend of the window, or the <see cref="SoftwareRasterizer"/> headless.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>
    /// Draws <paramref name="renderers"/>, already in draw order, as <paramref name="camera"/> sees them, into its
    /// <see cref="Camera.targetTexture"/> or, when that is null, into the screen of <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/> pixels.
    /// </summary>
    void Render(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight);

    /// <summary>
    /// Copies the last drawing of <paramref name="source"/> into <paramref name="destination"/> (which takes its size),
    /// RGBA rows from the top, and applies it. With <paramref name="opaque"/> every alpha becomes 255. False when
    /// nothing has been drawn into the texture yet.
    /// </summary>
    bool ReadPixels(RenderTexture source, Texture2D destination, bool opaque);
}
