using Huebook.Platform.Graphics;

namespace Huebook.Bench;

/// <summary>
/// A graphics backend that does no pixel work: it only counts what it is asked to draw, so a frame's time is the
/// app's own (update, sorting, preparing and issuing draws) without any rasterising or GPU wait.
/// </summary>
public sealed class CountingBackend : IGraphicsBackend
{
    public long Cameras { get; private set; }
    public long Renderers { get; private set; }

    public void Render(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
    {
        Cameras++;
        Renderers += renderers.Count;
    }

    public bool ReadPixels(RenderTexture source, Texture2D destination, bool opaque) => false;
}
