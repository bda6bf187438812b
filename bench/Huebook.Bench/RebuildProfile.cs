/*
 * Times two ways of turning one picture's SVG text into a thumbnail and returns the median of each
 * step as text. The first loop goes through scene objects, from import to PNG encoding; the second
 * goes through PictureGeometry and ThumbnailRaster, with no scene. Both hand their work to the
 * local Step, which files milliseconds under a step's name in one shared table, so the table is
 * turned into text and cleared between the loops.
 */
using System.Diagnostics;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Rendering;

namespace Huebook.Bench;

/// <summary>Where a rebuild's time goes: its steps run one after another on one thread, outside the app.</summary>
public static class RebuildProfile
{
    public static string Measure(string svg, int regions, IGraphicsBackend backend)
    {
        using var engine = new Engine(new ManualClock());
        engine.MakeCurrent();
        GraphicsContext.Of(engine).backend = backend;
        // Even ids count as coloured, so five regions give 0, 2 and 4. Both paths use this one
        // set, which keeps their pictures comparable.
        var coloured = Enumerable.Range(0, regions).Where(i => i % 2 == 0).ToHashSet();
        var steps = new Dictionary<string, List<double>>();
        // Runs the action at once and adds its time to the list kept under that name, making the
        // list on first use. The actions assign scene, plan and texture for the steps after them,
        // so the steps must stay in this order.
        void Step(string name, Action a)
        {
            var w = Stopwatch.StartNew();
            a();
            (steps.TryGetValue(name, out var l) ? l : steps[name] = []).Add(w.Elapsed.TotalMilliseconds);
        }
        var owner = new SceneObject("store");
        var camera = OffscreenCapture.MakeCamera(owner, "gradientCamera", 256, Color.white);
        for (var r = 0; r < 4; r++)
        {
            VectorScene scene = null!;
            PicturePlan plan = null!;
            Texture2D texture = null!;
            var holder = new SceneObject("imageParent", owner) { localPosition = OffscreenCapture.ThumbnailSlot };
            Step("import", () => scene = PictureLayout.Import(svg).scene);
            Step("plan", () =>
            {
                plan = new PicturePlan(holder, new Material(ShaderKind.Solid), new Material(ShaderKind.Gradient));
                plan.AddLines(scene.root.children[1], 1.5f);
                var id = 0;
                foreach (var region in ShapeNumbering.Number(scene.root.children[0], null, false))
                {
                    // The id has to advance for coloured regions too, or each later region would
                    // be checked against the wrong number.
                    if (!coloured.Contains(id++)) region.shape.fill = new SolidFill { color = Color.white };
                    plan.AddShape(region.shape, region.transform, region.kind == PictureShapeKind.Gradient);
                }
            });
            Step("tessellate", plan.Tessellate);
            Step("attach", () => plan.Attach());
            Step("capture", () => texture = OffscreenCapture.Capture(camera, holder)!);
            Step("encode", () => texture.EncodeToPNG());
            // Teardown stays outside Step and so enters no figure.
            holder.SetActive(false);
            SceneObject.Destroy(holder);
            engine.RunFrame();
        }
        // The first round, which also pays for just-in-time compilation, is left out: four rounds
        // give three samples a step.
        var objects = string.Join(", ", steps.Select(s => $"{s.Key} {Stats.Of(s.Value.Skip(1).ToList()).Median:F1}"));
        // The kept-triangles path: made once, then only recoloured and painted for every later thumbnail.
        steps.Clear();
        var record = new PlayerArtworkData { coloredShapes = [.. coloured] };
        PictureGeometry geometry = null!;
        byte[] rgba = null!;
        for (var r = 0; r < 6; r++)
        {
            Step("triangles made once", () => geometry = PictureGeometry.Build(svg, out _)!);
            Step("recolour + paint", () => rgba = ThumbnailRaster.Paint(geometry, record, false, GalleryManager.textureSize)!);
            Step("png", () => ThumbnailPng.Encode(rgba, GalleryManager.textureSize, GalleryManager.textureSize));
            Step("hash of the text", () => svg.GetHashCode(StringComparison.Ordinal));
        }
        var kept = string.Join(", ", steps.Select(s => $"{s.Key} {Stats.Of(s.Value.Skip(1).ToList()).Median:F1}"));
        // Three indices make one triangle, so 3,000 indices print as 1,000 triangles.
        return $"objects: {objects}\n   kept triangles ({geometry.indices.Length / 3} triangles, {geometry.Bytes / 1024} KB): {kept}";
    }
}
