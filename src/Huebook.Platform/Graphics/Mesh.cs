using System.Numerics;

namespace Huebook.Platform.Graphics;

/// <summary>
/// Triangles with per-vertex colours and texture coordinates, in the local space of the object that draws it.
/// <see cref="Version"/> grows whenever the data changes, so a backend knows to upload again.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertexData = [];
    Color[] colorData = [];
    Vector2[] uvData = [];
    int[] triangleData = [];

    public string name { get; set; } = "";

    public Vector3[] vertices
    {
        get => vertexData;
        set { vertexData = value ?? []; Changed(); }
    }

    /// <summary>One colour per vertex, or empty for white.</summary>
    public Color[] colors
    {
        get => colorData;
        set { colorData = value ?? []; Changed(); }
    }

    /// <summary>One texture coordinate per vertex, or empty.</summary>
    public Vector2[] uv
    {
        get => uvData;
        set { uvData = value ?? []; Changed(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => triangleData;
        set { triangleData = value ?? []; Changed(); }
    }

    public int vertexCount => vertexData.Length;

    public Bounds bounds { get; private set; }

    public int Version { get; private set; }

    /// <summary>Backend-owned handle (a GPU buffer range); the platform never looks inside.</summary>
    public object? NativeHandle { get; set; }

    public void Clear()
    {
        vertexData = [];
        colorData = [];
        uvData = [];
        triangleData = [];
        bounds = default;
        Changed();
    }

    void Changed()
    {
        Version++;
        GraphicsChanges.Note();
    }

    public void RecalculateBounds() => bounds = BoundsOf(vertexData);

    /// <summary>What <see cref="RecalculateBounds"/> gives for <paramref name="vertices"/>; default when there are none.</summary>
    public static Bounds BoundsOf(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length == 0) return default;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Replaces every array at once with <paramref name="knownBounds"/> (<see cref="BoundsOf"/> of the vertices, made
    /// where the arrays were made), so a mesh prepared on a worker is attached without another pass over it.
    /// </summary>
    public void SetArrays(Vector3[] vertices, Color[] vertexColors, Vector2[] uvs, int[] indices, Bounds knownBounds)
    {
        vertexData = vertices ?? [];
        colorData = vertexColors ?? [];
        uvData = uvs ?? [];
        triangleData = indices ?? [];
        bounds = knownBounds;
        Changed();
    }
}
