using Huebook.Platform.Scenes;

namespace Huebook.Platform.Graphics;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }

    /// <summary>Same as <see cref="mesh"/>: every filter owns its mesh here.</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
