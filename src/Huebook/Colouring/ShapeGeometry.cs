using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Colouring;

/// <summary>Triangles of one shape's fill in picture units (node transform applied), with the fill's vertex colour.</summary>
public sealed class ShapeGeometry
{
    public Vector2[] vertices = [];
    public int[] indices = [];
    public Color color = Color.white;
    public Vector2 min, max;

    public bool IsEmpty => indices.Length == 0;

    public float Area
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = vertices[indices[i]];
                var b = vertices[indices[i + 1]];
                var c = vertices[indices[i + 2]];
                sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
            return sum;
        }
    }
}
