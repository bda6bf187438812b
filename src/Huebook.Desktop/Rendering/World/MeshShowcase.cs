using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Desktop.Rendering.World;

/// <summary>
/// A world scene for looking at the mesh drawing in the window (<c>--showcase meshes</c>): a rosette of coloured
/// regions as a picture of shapes, one region highlighted with the checker and one with a flat shade, a gradient disc
/// in the middle and a dark outline layer nearer the camera, seen by an orthographic camera that frames it.
/// </summary>
internal static class MeshShowcase
{
    const int Wedges = 24;

    public static void Build()
    {
        var camObject = new SceneObject("Main Camera") { localPosition = new Vector3(0, 0, -10), tag = "MainCamera" };
        var camera = camObject.AddComponent<Camera>();
        camera.orthographicSize = 5f; // the whole rosette across a portrait window
        camera.backgroundColor = new Color(0.97f, 0.96f, 0.93f);

        var picture = new SceneObject("picture");
        var solid = new Material(ShaderKind.Solid) { name = "svgMat" };
        for (var i = 0; i < Wedges; i++)
        {
            var a0 = i * MathF.Tau / Wedges;
            var a1 = (i + 1) * MathF.Tau / Wedges;
            var r = Region(picture, $"shape_{i}", Ring(0.9f, i % 2 == 0 ? 2.6f : 2.2f, a0, a1), solid);
            var hue = i / (float)Wedges;
            r.material!.color = i switch
            {
                5 => Color.white,
                11 => Color.white,
                _ => FromHue(hue),
            };
            if (i == 5) r.material = new Material(ShaderKind.HighlightCheckered) { name = "svgShadeCheckered", checkerScale = 6f };
            if (i == 11) r.material = new Material(ShaderKind.HighlightSolid) { name = "svgShadeSolid", color = new Color(0.75f, 0.75f, 0.75f) };
        }

        var gradient = new Texture2D(128, 1) { name = "gradient" };
        for (var x = 0; x < 128; x++) gradient.SetPixel(x, 0, Color.Lerp(new Color(1f, 0.75f, 0.2f), new Color(0.85f, 0.2f, 0.45f), x / 127f));
        gradient.Apply();
        var disc = Ring(0f, 0.9f, 0, MathF.Tau, 64);
        disc.uv = Array.ConvertAll(disc.vertices, v => new Vector2((v.X + 0.9f) / 1.8f, 0.5f));
        Region(picture, "centre", disc, new Material(ShaderKind.Gradient) { name = "svgGradientMat", mainTexture = gradient });

        // Outlines between the regions, 0.05 nearer the camera than the shapes.
        var lines = new SceneObject("lines", picture) { localPosition = new Vector3(0, 0, -0.05f) };
        var ink = new Material(ShaderKind.Solid) { color = new Color(0.2f, 0.18f, 0.16f) };
        for (var i = 0; i < Wedges; i++)
        {
            var a = i * MathF.Tau / Wedges;
            Region(lines, $"line_{i}", Bar(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9f, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2.6f, 0.025f), ink);
        }
        Region(lines, "inner", Ring(0.875f, 0.925f, 0, MathF.Tau, 96), ink);
    }

    static MeshRenderer Region(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>An annulus sector (a disc when the inner radius is 0) as a triangle strip of white vertices.</summary>
    static Mesh Ring(float inner, float outer, float a0, float a1, int steps = 8)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (var k = 0; k <= steps; k++)
        {
            var a = a0 + (a1 - a0) * k / steps;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            v.Add(d * inner);
            v.Add(d * outer);
            if (k == 0) continue;
            var b = v.Count - 4;
            t.AddRange([b, b + 1, b + 3, b, b + 3, b + 2]);
        }
        return new Mesh { vertices = [.. v], colors = [.. Enumerable.Repeat(Color.white, v.Count)], triangles = [.. t] };
    }

    static Mesh Bar(Vector2 from, Vector2 to, float half)
    {
        var n = Vector2.Normalize(new Vector2(from.Y - to.Y, to.X - from.X)) * half;
        return new Mesh
        {
            vertices = [new(from + n, 0), new(to + n, 0), new(to - n, 0), new(from - n, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    static Color FromHue(float h)
    {
        static float Channel(float h, float offset) => 0.55f + 0.4f * MathF.Cos(MathF.Tau * (h + offset));
        return new Color(Channel(h, 0f), Channel(h, 1f / 3f), Channel(h, 2f / 3f));
    }
}
