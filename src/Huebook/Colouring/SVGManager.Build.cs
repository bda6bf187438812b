using System.Collections;
using System.Numerics;
using Huebook.Catalogue;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Services;

namespace Huebook.Colouring;

public sealed partial class SVGManager
{
    public const string LoadRoutine = "LoadDataFromUrl";
    public const string CreateSceneRoutine = "CreateScene";

    /// <summary>Opens the current picture: from the data folder when kept there, otherwise downloaded first.</summary>
    public void StartSVGLoad()
    {
        var current = GalleryManager.Instance.CurrentSVG;
        if (current is null)
        {
            Debug.LogWarning("No picture to open.");
            return;
        }
        svgFileName = current.filename;
        isSpecial = PictureLayout.IsSpecial(svgFileName);
        var saved = Utils.GetSvgData(svgFileName);
        if (saved is not null) StartCoroutine(CreateSceneRoutine, CreateScene(saved));
        else StartCoroutine(LoadRoutine, LoadDataFromUrl(current.wallpaper_image, current.filename));
        shapesContainer = new SceneObject("shapes", sceneObject)
        {
            // The picture's y grows downwards and the world's upwards; the 512 × 512 layout is centred on the origin.
            localPosition = new Vector3(-2.56f, 2.56f, 0),
            localScale = new Vector3(1, -1, 1),
        };
    }

    public IEnumerator LoadDataFromUrl(string url, string fileName)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) yield break;
        var address = Utils.ToHttps(url);
        using var request = WebRequest.Get(address, WebRequestLimits.Image);
        request.SendWebRequest();
        yield return request;
        if (request.Failed || request.text is null)
        {
            Utils.UnableToConnect(address, request.error ?? "empty answer");
            yield return new WaitForSeconds(5);
            var current = GalleryManager.Instance.CurrentSVG;
            if (current is not null) StartCoroutine(LoadRoutine, LoadDataFromUrl(current.wallpaper_image, current.filename));
            yield break;
        }
        var text = request.text;
        DataFolder.WriteAllText(fileName, text);
        StartCoroutine(CreateSceneRoutine, CreateScene(text));
    }

    public IEnumerator CreateScene(string svgData)
    {
        yield return new WaitForEndOfFrame();
        try
        {
            svgscene = PictureLayout.Import(svgData).scene;
        }
        catch (SvgImportException e)
        {
            // The text stays on disk and the progress untouched: a later catalogue fix can still open it.
            Debug.LogError("Could not open " + svgFileName + ": " + e.Message);
            coloring?.SetLoadingText("This picture could not be opened.");
            yield break;
        }
        viewBox = Utils.GetViewBox(svgData);
        cam?.SetPictureZoom(viewBox);

        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(isSpecial, IsFreestyle);
        if (colourIndex > 0) CreateSpecialImageLayer(DataFolder.PathOf(svgFileName)); // the bitmap comes first
        var root = svgscene.root;
        if (root.children.Count <= colourIndex)
        {
            Debug.LogError("Could not open " + svgFileName + ": it has no colour layer.");
            coloring?.SetLoadingText("This picture could not be opened.");
            yield break;
        }
        if (root.children.Count > lineIndex) CreateLinesLayer(lineIndex);
        yield return new WaitForSeconds(0.05f);

        LoadColorsFromSave();
        PreTessellate(root.children[colourIndex]);
        var built = CreateShapes(root.children[colourIndex]);
        preTessellated.Clear();
        if (!built) yield break;
        yield return new WaitForSeconds(0.05f);

        OnShapesLoaded?.Invoke();
        CheckAllColorsComplete();
        RemoveOverlay();
        AdManager.Instance.RequestBanner();
    }

    readonly Dictionary<Shape, List<VectorUtils.Geometry>> preTessellated = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Triangulates every shape of the colour layer at once on worker threads, each with its node's transform;
    /// the build then only colours the triangles, which keeps a large picture's opening short.
    /// </summary>
    void PreTessellate(SceneNode layer)
    {
        var shapesToDo = new List<Shape>();
        var scenes = new List<VectorScene>();
        void Walk(SceneNode node)
        {
            foreach (var shape in node.shapes)
            {
                if (PictureLayout.Classify(shape) is PictureShapeKind.Skipped or PictureShapeKind.Marker) continue;
                var scene = new VectorScene();
                scene.root.transform = node.transform;
                scene.root.shapes.Add(shape);
                shapesToDo.Add(shape);
                scenes.Add(scene);
            }
            foreach (var child in node.children) Walk(child);
        }
        Walk(layer);
        var geometry = ShapeMeshes.TessellateMany(scenes, SVGUtils.GetHighTesselationOptions());
        for (var i = 0; i < shapesToDo.Count; i++) preTessellated[shapesToDo[i]] = geometry[i];
    }

    /// <summary>The triangles made ahead for <paramref name="shape"/>, recoloured for its current fill; null when none.</summary>
    internal List<VectorUtils.Geometry>? TakeGeometry(Shape shape)
    {
        if (!preTessellated.Remove(shape, out var geoms)) return null;
        foreach (var g in geoms)
        {
            if (g.fill is null) continue; // a stroke keeps its own colour
            g.fill = shape.fill;
            g.fillTransform = shape.fillTransform;
            g.color = shape.fill is SolidFill sf ? sf.color.WithAlpha(sf.color.a * sf.opacity) : Color.white.WithAlpha(shape.fill?.opacity ?? 1f);
        }
        return geoms;
    }

    public void LoadColorsFromSave()
    {
        if (IsFreestyle) playerArtdata = Utils.DeserializeAndLoad(svgFileName + "_freestyle.hue");
        else
        {
            playerArtdata = Utils.DeserializeAndLoad(svgFileName + ".hue");
            randomizedOrderList = playerArtdata.randomizedOrderList;
            randomizedColorList = playerArtdata.randomizardColorList;
        }
        playerCashArt = new PlayerArtworkData();
    }

    /// <summary>Builds the shapes of <paramref name="node"/> and its children, depth first; false when the picture is broken.</summary>
    public bool CreateShapes(SceneNode node)
    {
        foreach (var shape in node.shapes)
            if (!(IsFreestyle ? BuildFreestyleShape(shape, node) : BuildNumberedShape(shape, node))) return false;
        if (node.children.Count == 0) return true;
        if (!shuffledChildren && !IsFreestyle)
        {
            if (randomizedOrderList.Count > 0)
            {
                if (FitsChildren(randomizedOrderList, node.children.Count))
                    node.children = Utils.ReapplyShuffle(node.children, randomizedOrderList);
                else
                    Debug.LogWarning("The stored palette order of " + svgFileName + " does not fit the picture; keeping its own order.");
                previousColorVariantsAvailable = true;
            }
            else if (playerArtdata.coloredShapes.Count == 0)
            {
                randomizedOrderList.Clear();
                randomizedOrderList.AddRange(Utils.Shuffle(node.children));
            }
            shuffledChildren = true;
        }
        foreach (var child in node.children)
            if (!CreateShapes(child)) return false;
        return true;
    }

    /// <summary>A picture whose SVG changed after its first opening could carry a permutation of another size.</summary>
    static bool FitsChildren(List<int> order, int count)
    {
        if (order.Count != count) return false;
        foreach (var i in order)
            if (i < 0 || i >= count) return false;
        return true;
    }

    bool BuildNumberedShape(Shape shape, SceneNode node)
    {
        switch (shape.fill)
        {
            case SolidFill when PictureLayout.IsMarker(shape):
                if (scObjects.Count == 0)
                {
                    Debug.LogError("The picture " + svgFileName + " places a number before any region; it is closed and its progress removed.");
                    GalleryManager.Instance.Reset(svgFileName);
                    OnBack();
                    coloring?.OnBackButtonPress();
                    return false;
                }
                var number = new SVGNumber();
                number.InitalizeCoords(shape, scObjects[shapeNameCount - 1].colorID, shapeNameCount - 1, viewBox);
                numbers.Add(number);
                return true;
            case SolidFill solid:
            {
                var isColored = playerArtdata.coloredShapes.Contains(shapeNameCount);
                var svgShape = NewShape(out var sco, isColored);
                shape.fill = new SolidFill { color = ShadeFor(solid.color), mode = solid.mode };
                shapes.Add(svgShape);
                svgShape.CreateNewScene(shape, node.transform, shapeNameCount, isColored, shapesContainer!);
                Finish(svgShape, sco, isColored);
                return true;
            }
            case GradientFill:
            {
                var isColored = playerArtdata.coloredShapes.Contains(shapeNameCount);
                var svgShape = NewShape(out var sco, isColored);
                shapes.Add(svgShape);
                svgShape.CreateNewGradientScene(shape, node.transform, shapeNameCount, isColored, shapesContainer!);
                Finish(svgShape, sco, isColored);
                return true;
            }
            default:
                return true;
        }
    }

    SVGShape NewShape(out ShapeColorObject sco, bool isColored)
    {
        var o = new SceneObject("shape", shapesContainer);
        sco = new ShapeColorObject { shapeID = shapeNameCount, highlighted = false };
        return o.AddComponent<SVGShape>();
    }

    void Finish(SVGShape svgShape, ShapeColorObject sco, bool isColored)
    {
        sco.done = isColored;
        sco.colorID = svgShape.baseColorID;
        var mesh = svgShape.GetComponent<MeshFilter>()?.mesh;
        sco.width = mesh?.bounds.size.X ?? 0;
        sco.center = WorldCenter(svgShape);
        scObjects.Add(sco);
        if (isSpecial && isColored) svgShape.myMeshRenderer.enabled = false;
        shapeNameCount++;
    }

    bool BuildFreestyleShape(Shape shape, SceneNode node)
    {
        if (shape.fill is not SolidFill solid || PictureLayout.IsMarker(shape)) return true;
        var isColored = playerArtdata.coloredShapes.Contains(shapeNameCount);
        var svgShape = new SceneObject("shape", shapesContainer).AddComponent<SVGShape>();
        if (isColored && SavedFreestyleColour(shapeNameCount) is { } saved) shape.fill = new SolidFill { color = saved, mode = solid.mode };
        svgShape.CreateFreestyleScene(shape, node.transform, shapeNameCount, isColored, shapesContainer!);
        shapes.Add(svgShape);
        shapeNameCount++;
        return true;
    }

    /// <summary>The latest saved colour of a shape: later visits append, so the last pair wins.</summary>
    Color? SavedFreestyleColour(int id)
    {
        var ids = playerArtdata.coloredShapes;
        var colours = playerArtdata.freestyleColor;
        for (var i = Math.Min(ids.Count, colours.Count) - 1; i >= 0; i--)
        {
            if (ids[i] != id) continue;
            try { return SVGUtils.HexToColor(colours[i]); }
            catch (FormatException) { Debug.LogWarning("Unreadable saved colour '" + colours[i] + "' for shape " + id + "."); return null; }
        }
        return null;
    }

    /// <summary>
    /// The fill of the next solid region. Black, white and transparent are told on the source colour and keep it,
    /// so they always fill themselves; a shade could turn white into a light grey nobody can find. They still
    /// take their place in the shade list, so its entries stay in step with the regions of files saved earlier.
    /// </summary>
    Color ShadeFor(Color source)
    {
        var k = colouredSolidCount++;
        if (SVGShape.IsSelfFilling(source))
        {
            // The stored list keeps alpha 1, as the file has always held it; the region still draws its own colour.
            if (!previousColorVariantsAvailable) randomizedColorList.Add(new Color(source.r, source.g, source.b, 1f));
            return source;
        }
        return previousColorVariantsAvailable ? ReapplyColorVariant(k) : GetColorVariant(source);
    }

    /// <summary>A new shade: the source colour or 0.995 of it, so one colour may become two palette entries.</summary>
    public Color GetColorVariant(Color source)
    {
        var factor = random.Next(2) == 0 ? 0.995f : 1.0f;
        var c = new Color(source.r * factor, source.g * factor, source.b * factor, 1f);
        randomizedColorList.Add(c);
        return c;
    }

    /// <summary>The stored shade of the <paramref name="i"/>-th solid shape; magenta marks a list that ran short.</summary>
    public Color ReapplyColorVariant(int i) =>
        i >= 0 && i < randomizedColorList.Count ? randomizedColorList[i] : Color.magenta;

    public void CreateLinesLayer(int lineartIndex)
    {
        var layer = svgscene!.root.children[lineartIndex];
        var lines = new List<Shape>();
        SVGUtils.GetLines(layer, lines, 0.8f);
        if (layer.children.Count == 0)
        {
            Debug.LogWarning("The line layer of " + svgFileName + " has no group; drawing it without one.");
            layer.children.Add(new SceneNode());
        }
        SVGUtils.CreateLines(layer, lines, shapesContainer!, SVGUtils.GetHighTesselationOptions(), new Vector3(0, 0, -0.05f), LineMaterial());
    }

    Material LineMaterial() => new(ShaderKind.Solid) { name = "lines" };

    public void CreateSpecialImageLayer(string filepath)
    {
        if (specialImageSprite is null) return;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(SVGUtils.GetSpecialImageAsBase64String(filepath)); }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Debug.LogWarning("The bitmap of " + svgFileName + " could not be read: " + e.Message);
            return;
        }
        var texture = new Texture2D(512, 512);
        if (!texture.LoadImage(bytes))
        {
            Debug.LogWarning("The bitmap of " + svgFileName + " could not be decoded.");
            return;
        }
        specialImageSprite.sprite = Sprite.Create(texture, new Rect(0, 0, 512, 512), new Vector2(0.5f, 0.5f), 100f);
        specialImageSprite.sceneObject.SetActive(true);
    }

    public void StoreRandomizedPaletteData()
    {
        playerArtdata.randomizedOrderList = randomizedOrderList;
        playerArtdata.randomizardColorList = randomizedColorList;
    }

    public void UpdateColoringScreen()
    {
        coloring?.PopulatePalette();
        StoreRandomizedPaletteData();
    }
}
