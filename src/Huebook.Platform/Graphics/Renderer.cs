using System.Numerics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Graphics;

/// <summary>
/// Something a camera draws. Draw order (there is no depth buffer; later draws cover earlier ones):
/// lower <see cref="sortingOrder"/> first; within one order, the renderer farther from the camera along its view
/// direction first (by the world position of its object); at equal distance, in the order the renderers were
/// created. A renderer is drawn while it is enabled and its object is active.
/// </summary>
public abstract class Renderer : Component
{
    static long serials;

    internal readonly long serial = Interlocked.Increment(ref serials);
    internal int registryIndex = -1;
    int order;

    /// <summary>Lower orders are drawn first.</summary>
    public int sortingOrder
    {
        get => order;
        set
        {
            order = value;
            GraphicsChanges.Note();
        }
    }

    /// <summary>The object's local-to-world matrix as of the last time a camera gathered what to draw.</summary>
    public Matrix4x4 localToWorldMatrix { get; internal set; } = Matrix4x4.Identity;

    /// <summary>Backend-owned state (a range in a GPU buffer); the platform never looks inside.</summary>
    public object? NativeHandle { get; set; }

    protected internal override void OnEnable() => GraphicsContext.Of(sceneObject.Engine).Add(this);

    protected internal override void OnDisable() => GraphicsContext.Of(sceneObject.Engine).Remove(this);
}
