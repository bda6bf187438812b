using Huebook.Platform.Graphics;
using Huebook.Platform.Vector.Tessellation;
using Huebook.Platform.Vector;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;

namespace Huebook.Studio.Pictures;

/// <summary>
/// Draws a picture document as the app would: the app's import of the file, tessellated by the platform and drawn
/// by its software rasteriser; as uncoloured line art (the catalogue preview) or fully coloured. Measured on the 208
/// catalogue pictures, one thread: line art at 512 px takes 9.4 s here against 2.9 s with the studio's former coverage
/// rasteriser, coloured at 128 px 2.7 s against 1.2 s; in a catalogue build that is about 4 % of its CPU time (4 min 35 s
/// either way), so the one drawing code the app also uses wins.
/// </summary>
public static class PictureRenderer
{
    /// <summary>Samples per pixel and axis: 16 levels of edge coverage, as many as a 4-bit grey preview holds.</summary>
    const int SamplesPerAxis = 4;

    /// <summary>
    /// The picture at <paramref name="size"/> pixels: coloured or as line art on white. Small images can
    /// widen the lines (<paramref name="lineScale"/>) so they do not fade away.
    /// </summary>
    public static RgbaImage Render(PictureDocument document, int size, bool coloured, bool drawLines = true, double lineScale = 1,
        bool markers = false)
    {
        var root = document.Scene.scene.root;
        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(document.HasImage, freestyle: false);
        var colours = root.children.ElementAtOrDefault(colourIndex);
        var lines = root.children.ElementAtOrDefault(lineIndex);
        var scene = new VectorScene { root = new SceneNode { element = "svg", transform = root.transform } };
        if (coloured && colours is not null) scene.root.children.Add(Copy(colours, s => !PictureLayout.IsMarker(s)));
        if (drawLines && lines is not null) scene.root.children.Add(Copy(lines, _ => true, (float)lineScale));
        if (markers && colours is not null) scene.root.children.Add(Copy(colours, PictureLayout.IsMarker));
        var texture = SoftwareRasterizer.DrawScene(scene, new Rect(0, 0, 512, 512), size, size, Color.white, OptionsFor(size), SamplesPerAxis);
        var image = new RgbaImage(size, size);
        Buffer.BlockCopy(texture.Pixels, 0, image.Pixels, 0, image.Pixels.Length);
        return image;
    }

    /// <summary>Curves flattened to a quarter of a pixel at the size drawn.</summary>
    static VectorUtils.TessellationOptions OptionsFor(int size) => new()
    {
        MaxCordDeviation = 0.25f * 512f / size,
        SamplingStepSize = 0.05f,
    };

    /// <summary>A copy of the node tree with the shapes <paramref name="keep"/> accepts, strokes widened by <paramref name="lineScale"/>.</summary>
    static SceneNode Copy(SceneNode node, Func<Shape, bool> keep, float lineScale = 1)
    {
        var copy = new SceneNode { element = node.element, id = node.id, transform = node.transform };
        foreach (var shape in node.shapes.Where(keep))
            copy.shapes.Add(lineScale == 1 || shape.pathProps.stroke is not { } stroke ? shape : new Shape
            {
                contours = shape.contours, fill = shape.fill, fillTransform = shape.fillTransform,
                pathProps = new PathProperties
                {
                    head = shape.pathProps.head, tail = shape.pathProps.tail, corners = shape.pathProps.corners,
                    stroke = new Stroke { color = stroke.color, halfThickness = stroke.halfThickness * lineScale, tippedCornerLimit = stroke.tippedCornerLimit },
                },
            });
        foreach (var child in node.children) copy.children.Add(Copy(child, keep, lineScale));
        return copy;
    }
}
