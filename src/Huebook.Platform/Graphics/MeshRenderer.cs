namespace Huebook.Platform.Graphics;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with <see cref="material"/>; order as
/// <see cref="Renderer"/> describes.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;
    Material? own;
    Material? shared;

    /// <summary>
    /// This renderer's own material: on first read a copy of <see cref="sharedMaterial"/> is made, so that
    /// changing it changes only this renderer.
    /// </summary>
    public Material? material
    {
        get
        {
            if (own is null && shared is not null)
            {
                own = new Material(shared);
                shared = own;
                GraphicsChanges.Note();
            }
            return own;
        }
        set
        {
            own = value;
            shared = value;
            GraphicsChanges.Note();
        }
    }

    /// <summary>The material as set, without making a copy.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            own = null;
            GraphicsChanges.Note();
        }
    }

    /// <summary>The mesh drawn: that of the object's <see cref="MeshFilter"/>, if any.</summary>
    public Mesh? mesh => (filter is { IsDestroyed: false } ? filter : filter = GetComponent<MeshFilter>())?.mesh;
}
