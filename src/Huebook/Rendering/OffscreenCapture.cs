using System.Numerics;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Rendering;

/// <summary>
/// Photographs a picture drawn off-screen: a 512 × 512 picture laid out in picture units (y down, 100 to a world unit)
/// under a holder, seen by a camera that is placed on the holder for each capture and draws only when asked. Each
/// drawer keeps its holders at its own world position, so two drawings never meet in one photograph.
/// </summary>
public static class OffscreenCapture
{
    /// <summary>Half the picture's edge in world units: 512 picture units are 5.12.</summary>
    public const float HalfPicture = 2.56f;

    /// <summary>Where the thumbnail rebuild, the detail screen's replay, the share image and the exports draw.</summary>
    public static readonly Vector3 ThumbnailSlot = new(10, 0, 0), ReplaySlot = new(20, 0, 0), ShareSlot = new(30, 0, 0), ExportSlot = new(40, 0, 0);

    /// <summary>
    /// A camera that renders into its own <paramref name="size"/>-pixel square texture, turned so that the picture's
    /// y runs down the image and nearer layers (lines at +0.5) draw over farther ones (a bitmap at −1). It stays
    /// disabled: <see cref="Capture"/> draws it once per photograph.
    /// </summary>
    public static Camera MakeCamera(SceneObject parent, string name, int size, Color background, int antiAliasing = 4)
    {
        var o = new SceneObject(name, parent)
        {
            localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI),
        };
        var camera = o.AddComponent<Camera>();
        camera.orthographicSize = HalfPicture;
        camera.backgroundColor = background;
        camera.targetTexture = new RenderTexture(size, size, antiAliasing) { name = name };
        camera.enabled = false;
        return camera;
    }

    /// <summary>
    /// Draws what lies at <paramref name="holder"/> into the camera's texture and reads it back, without alpha
    /// (8-bit RGB as thumbnails are stored). Null, with a log line, when nothing could be drawn.
    /// </summary>
    public static Texture2D? Capture(Camera camera, SceneObject holder)
    {
        // The camera's owner is an unturned, unscaled object (the store, a stage), so a world offset is a local one.
        var origin = camera.sceneObject.parent?.GetWorldPosition() ?? Vector3.Zero;
        camera.sceneObject.localPosition = holder.GetWorldPosition() + new Vector3(HalfPicture, HalfPicture, 10) - origin;
        camera.Render();
        var target = camera.targetTexture!;
        var texture = new Texture2D(target.width, target.height);
        if (!target.ReadPixels(texture, opaque: true))
        {
            Debug.LogWarning($"The off-screen camera \"{camera.name}\" drew nothing; no image of {holder.name} was taken.");
            return null;
        }
        return texture;
    }
}
