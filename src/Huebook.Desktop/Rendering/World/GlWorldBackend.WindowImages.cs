using Microsoft.Xna.Framework.Graphics;
using PlatformCamera = Huebook.Platform.Graphics.Camera;
using Xna = Microsoft.Xna.Framework;

namespace Huebook.Desktop.Rendering.World;

/// <summary>
/// The window camera's two images. The still image is the last frame drawn: while neither the view nor anything drawn
/// changes, the frame is a copy of it. The gesture image is the world drawn once around the view with a margin: while
/// the view pans or zooms over an unchanged picture, frames show it moved and scaled, and it is drawn again only when
/// the view leaves it or the scale strays too far from its own. Two frames after the view stops, and whenever the
/// host asks (a screenshot), the frame is drawn afresh, so what is shown at rest is exactly what a full drawing shows.
/// </summary>
internal sealed partial class GlWorldBackend
{
    /// <summary>Share of the window's width and height drawn beyond each edge of the view into the gesture image.</summary>
    const float GestureMargin = 0.15f;

    /// <summary>How far the view's scale may stray from the gesture image's before it is drawn again (either way).</summary>
    const float GestureStretch = 1.25f;

    /// <summary>Frames the view must hold still before the picture is drawn afresh.</summary>
    const int SettleFrames = 2;

    SpriteBatch? blitter;
    RenderTarget2D? screenCache;
    RenderTarget2D? gestureImage;
    PlatformCamera? cachedCamera, lastCamera;
    int cachedContent;
    (System.Numerics.Matrix4x4 view, System.Numerics.Vector2 half) lastView, screenView;
    bool screenValid, gestureValid, exactRequested;
    int stillFrames = SettleFrames;
    // Where the gesture image was drawn: the camera's view and half extents then, and the half extents it covers.
    System.Numerics.Matrix4x4 gestureView;
    System.Numerics.Vector2 gestureHalf, gestureCameraHalf;

    /// <summary>Window frames shown from the gesture image, moved or scaled, since the start.</summary>
    public int GestureFrames { get; private set; }

    /// <summary>Times the gesture image was drawn since the start.</summary>
    public int GestureImagesDrawn { get; private set; }

    /// <summary>The next window frame is drawn afresh even if the view is moving (a screenshot is due).</summary>
    public void RequestExactFrame() => exactRequested = true;

    void RenderCached(CameraState state, PlatformCamera camera, int width, int height)
    {
        var view = (camera.worldToCameraMatrix, camera.HalfExtents);
        stillFrames = view.Equals(lastView) ? Math.Min(stillFrames + 1, SettleFrames) : 0;
        lastView = view;
        var content = ContentSignature(camera, width, height);
        if (contentChanged || content != cachedContent || !ReferenceEquals(cachedCamera, camera))
        {
            screenValid = false;
            gestureValid = false;
            cachedContent = content;
            cachedCamera = camera;
        }
        contentChanged = false;
        // A camera seen for the first time has no gesture to be in.
        var still = stillFrames >= SettleFrames || exactRequested || !ReferenceEquals(lastCamera, camera);
        lastCamera = camera;
        exactRequested = false;
        if (screenValid && view.Equals(screenView) && screenCache is { IsDisposed: false } c && c.Width == width && c.Height == height)
        {
            // Already drawn afresh at this very view.
            LastDrawCalls = 0;
            CachedFrames++;
        }
        else if (still)
        {
            device.SetRenderTarget(ScreenCache(width, height));
            DrawWorld(state, camera, camera.HalfExtents, width, height);
            screenView = view;
            screenValid = true;
        }
        else
        {
            if (gestureValid && GestureCovers(camera, width, height))
            {
                LastDrawCalls = 0;
                GestureFrames++;
            }
            else DrawGestureImage(state, camera, width, height);
            ShowGestureImage(camera, width, height);
            // What is shown is an approximation: the fresh drawing is still owed once the view rests.
            camera.sceneObject.Engine.MarkDirty();
            return;
        }
        Blit(screenCache!, Xna.Vector2.Zero, Xna.Vector2.One, SamplerState.PointClamp, width, height);
    }

    /// <summary>What the images depend on besides the view and the renderers' ranges: background, size and textures.</summary>
    int ContentSignature(PlatformCamera camera, int width, int height)
    {
        var h = new HashCode();
        h.Add(camera.backgroundColor);
        h.Add(width);
        h.Add(height);
        foreach (var run in runs)
        {
            h.Add(run.texture);
            h.Add(run.texture?.Version ?? 0);
        }
        return h.ToHashCode();
    }

    void DrawGestureImage(CameraState state, PlatformCamera camera, int width, int height)
    {
        var marginX = (int)MathF.Ceiling(width * GestureMargin);
        var marginY = (int)MathF.Ceiling(height * GestureMargin);
        var w = width + 2 * marginX;
        var h = height + 2 * marginY;
        if (gestureImage is not { IsDisposed: false } g || g.Width != w || g.Height != h)
        {
            gestureImage?.Dispose();
            gestureImage = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None,
                ScreenSamples, RenderTargetUsage.PreserveContents);
        }
        var half = camera.HalfExtents;
        // Whole pixels of margin at the window's own scale, so an image shown unmoved falls on the window's pixels.
        gestureCameraHalf = half;
        gestureHalf = new System.Numerics.Vector2(half.X * w / width, half.Y * h / height);
        gestureView = camera.worldToCameraMatrix;
        device.SetRenderTarget(gestureImage);
        DrawWorld(state, camera, gestureHalf, w, h);
        gestureValid = true;
        GestureImagesDrawn++;
    }

    /// <summary>Whether the gesture image holds the whole current view at a scale near enough its own.</summary>
    bool GestureCovers(PlatformCamera camera, int width, int height)
    {
        var view = camera.worldToCameraMatrix;
        if (!SameTurn(view, gestureView) || gestureImage is not { IsDisposed: false } g || g.Width <= width || g.Height <= height) return false;
        var half = camera.HalfExtents;
        var stretch = gestureCameraHalf.X / half.X;
        var stretchY = gestureCameraHalf.Y / half.Y;
        if (stretch is > GestureStretch or < 1f / GestureStretch || stretchY is > GestureStretch or < 1f / GestureStretch) return false;
        var centre = System.Numerics.Vector3.Transform(camera.position, gestureView);
        return centre.X - half.X >= -gestureHalf.X && centre.X + half.X <= gestureHalf.X
            && centre.Y - half.Y >= -gestureHalf.Y && centre.Y + half.Y <= gestureHalf.Y;
    }

    static bool SameTurn(System.Numerics.Matrix4x4 a, System.Numerics.Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33;

    void ShowGestureImage(PlatformCamera camera, int width, int height)
    {
        var image = gestureImage!;
        var half = camera.HalfExtents;
        // Pixels per world unit now, and the image's own.
        var kx = width / (2f * half.X);
        var ky = height / (2f * half.Y);
        var scale = new Xna.Vector2(kx * 2f * gestureHalf.X / image.Width, ky * 2f * gestureHalf.Y / image.Height);
        var centre = System.Numerics.Vector3.Transform(camera.position, gestureView);
        // The image's top-left corner on the window (rows from the top).
        var at = new Xna.Vector2(width / 2f + (-gestureHalf.X - centre.X) * kx, height / 2f - (gestureHalf.Y - centre.Y) * ky);
        // A pan at the image's own scale moves it by whole pixels, sharp; a zoom scales it smoothly.
        var unscaled = MathF.Abs(scale.X - 1f) < 1e-4f && MathF.Abs(scale.Y - 1f) < 1e-4f;
        if (unscaled)
        {
            at = new Xna.Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            scale = Xna.Vector2.One;
        }
        Blit(image, at, scale, unscaled ? SamplerState.PointClamp : SamplerState.LinearClamp, width, height);
    }

    RenderTarget2D ScreenCache(int width, int height)
    {
        if (screenCache is { IsDisposed: false } c && c.Width == width && c.Height == height) return c;
        screenCache?.Dispose();
        screenCache = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None,
            ScreenSamples, RenderTargetUsage.PreserveContents);
        return screenCache;
    }

    void Blit(RenderTarget2D image, Xna.Vector2 at, Xna.Vector2 scale, SamplerState sampling, int width, int height)
    {
        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, width, height);
        blitter ??= new SpriteBatch(device);
        blitter.Begin(SpriteSortMode.Immediate, BlendState.Opaque, sampling, DepthStencilState.None, RasterizerState.CullNone);
        blitter.Draw(image, at, null, Xna.Color.White, 0f, Xna.Vector2.Zero, scale, SpriteEffects.None, 0f);
        blitter.End();
    }
}
