using Huebook.Platform.Scenes;

namespace Huebook.Platform.Graphics;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? held;

    // A renderer finds its filter when it looks: one added or destroyed later changes what it draws.
    public MeshFilter() => GraphicsChanges.Note();

    public Mesh? mesh
    {
        get => held;
        set
        {
            held = value;
            GraphicsChanges.Note();
        }
    }

    protected internal override void OnDestroy() => GraphicsChanges.Note();

    /// <summary>Same as <see cref="mesh"/>: every filter owns its mesh here.</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
