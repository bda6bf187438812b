using System.Numerics;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Graphics;

/// <summary>
/// An orthographic camera at its object's world position, looking along its object's local +z with local +y up
/// (an unrotated camera at z = −10 sees the picture at z = 0, nearer objects having smaller z). It sees
/// <see cref="orthographicSize"/> world units above and below its centre and <see cref="aspect"/> times that to
/// either side, at any depth: the world is flat, depth only orders drawing (<see cref="Renderer"/>).
/// Screen points are pixels of its target from the bottom-left, as input reports them; z is the distance along
/// the view direction. While enabled and active it draws every frame, cameras in <see cref="depth"/> order.
/// </summary>
public sealed class Camera : Component
{
    float size = 5f;
    float? fixedAspect;

    /// <summary>The current engine's main camera (<see cref="GraphicsContext.main"/>), or none.</summary>
    public static Camera? main => Engine.HasCurrent ? GraphicsContext.Of(Engine.Current).main : null;

    /// <summary>Always true: only orthographic projection is offered.</summary>
    public bool orthographic => true;

    /// <summary>Half the visible height, in world units.</summary>
    public float orthographicSize
    {
        get => size;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                Debug.LogWarning($"Camera \"{name}\": orthographic size {value} ignored (must be positive and finite).");
                return;
            }
            size = value;
        }
    }

    /// <summary>Width over height; the target's own ratio unless set.</summary>
    public float aspect
    {
        get => fixedAspect ?? (float)pixelWidth / pixelHeight;
        set => fixedAspect = value > 0 && float.IsFinite(value) ? value : null;
    }

    /// <summary>Goes back to the target's own width over height.</summary>
    public void ResetAspect() => fixedAspect = null;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Where it draws: a render texture, or null for the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Cameras with lower depth draw first.</summary>
    public float depth { get; set; }

    /// <summary>Width of the target in pixels (the screen's when there is no target texture).</summary>
    public int pixelWidth => targetTexture?.width ?? Math.Max(1, sceneObject.Engine.Screen.width);

    public int pixelHeight => targetTexture?.height ?? Math.Max(1, sceneObject.Engine.Screen.height);

    // ---- placement ----

    public Vector3 position => sceneObject.GetWorldPosition();

    public Quaternion rotation => sceneObject.GetWorldRotation();

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>From world space to view space: x right, y up, z along the view direction, origin at the camera.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            return Matrix4x4.Invert(camToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>The view rectangle's half extents in world units.</summary>
    public Vector2 HalfExtents => new(orthographicSize * aspect, orthographicSize);

    /// <summary>A screen point (pixels from the bottom-left; z = distance along the view) in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var half = HalfExtents;
        var view = new Vector3(
            (screen.X / pixelWidth * 2f - 1f) * half.X,
            (screen.Y / pixelHeight * 2f - 1f) * half.Y,
            screen.Z);
        return Vector3.Transform(view, rotation) + position;
    }

    /// <summary>A world point in screen pixels from the bottom-left; z is its distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ScreenProjection.WorldToScreenPoint(world);

    /// <summary>
    /// <see cref="WorldToScreenPoint"/> for many points under one view: the camera's placement is worked out once
    /// (it walks the object's parents and inverts a matrix), not once per point.
    /// </summary>
    public ScreenProjection ScreenProjection => new(worldToCameraMatrix, HalfExtents, pixelWidth, pixelHeight);

    /// <summary>The ray through a screen point: it starts in the camera's plane and runs along the view direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        new(ScreenToWorldPoint(new Vector3(screen, 0f)), Vector3.Normalize(forward));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// Draws into <see cref="targetTexture"/> now, whether or not the camera is enabled: for a one-off capture.
    /// Without a target texture or a graphics backend it logs a warning and draws nothing.
    /// </summary>
    public void Render()
    {
        var context = GraphicsContext.Of(sceneObject.Engine);
        if (targetTexture is null)
        {
            Debug.LogWarning($"Camera \"{name}\": Render() needs a target texture; the window is drawn each frame.");
            return;
        }
        if (context.backend is null)
        {
            Debug.LogWarning($"Camera \"{name}\": no graphics backend, nothing drawn.");
            return;
        }
        context.RenderCamera(this);
    }

    protected internal override void OnEnable() => GraphicsContext.Of(sceneObject.Engine).Add(this);

    protected internal override void OnDisable() => GraphicsContext.Of(sceneObject.Engine).Remove(this);
}

/// <summary>A camera's view as it stood when taken: world points to screen pixels from the bottom-left.</summary>
public readonly record struct ScreenProjection(Matrix4x4 WorldToCamera, Vector2 HalfExtents, int PixelWidth, int PixelHeight)
{
    /// <summary>A world point in screen pixels from the bottom-left; z is its distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCamera);
        return new Vector3(
            (view.X / HalfExtents.X + 1f) * 0.5f * PixelWidth,
            (view.Y / HalfExtents.Y + 1f) * 0.5f * PixelHeight,
            view.Z);
    }
}
