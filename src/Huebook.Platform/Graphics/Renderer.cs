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

    /// <summary>Lower orders are drawn first.</summary>
    public int sortingOrder { get; set; }

    protected internal override void OnEnable() => GraphicsContext.Of(sceneObject.Engine).Add(this);

    protected internal override void OnDisable() => GraphicsContext.Of(sceneObject.Engine).Remove(this);
}
