using System.Collections;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;
using Huebook.Services;

namespace Huebook.Colouring;

public sealed partial class SVGManager
{
    public const string LoadRoutine = "LoadDataFromUrl";
    public const string CreateSceneRoutine = "CreateScene";

    /// <summary>On the loading overlay when a picture cannot be built; the log says why.</summary>
    public const string CannotOpenText = "This picture could not be opened.";

    /// <summary>On the loading overlay while the download fails; it is tried again every <see cref="RetrySeconds"/>.</summary>
    public const string WaitingForConnectionText = "Waiting for the connection…";

    public const float RetrySeconds = 5f;

    /// <summary>Strokes of the line layer are drawn at this share of their width.</summary>
    public const float LineThickness = 0.8f;

    /// <summary>
    /// Main-thread time the build spends in one frame before it lets the frame go on, so the overlay keeps moving and
    /// a frame still fits in a display refresh; a 5,000-region picture appears over a handful of frames. It is time, not
    /// a count, because a region's cost varies with the machine, the JIT's warmth and the collector.
    /// </summary>
    public const double BuildMillisecondsPerFrame = 10;

    /// <summary>The computation of the picture being opened (or opened last); for tests.</summary>
    internal BackgroundWork<PicturePreparation>? preparing;

    /// <summary>The budget the open picture was tessellated within, with its figures; for tools.</summary>
    public TessellationBudget? LastBudget { get; private set; }

    /// <summary>
    /// Main-thread cost of the last build once the worker's result was taken: the time spent making shapes (the frames
    /// between its steps left out), the number of frames it was spread over, the time from its first step to its last
    /// (those frames in), and the handlers of <see cref="OnShapesLoaded"/>; for the benchmark.
    /// </summary>
    public readonly record struct BuildFigures(double ShapesMilliseconds, int ShapeFrames, double ShapesWallMilliseconds, double LoadedMilliseconds);

    /// <inheritdoc cref="BuildFigures"/>
    public BuildFigures LastBuild { get; private set; }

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
        // The text itself is read on the worker that imports it.
        if (DataFolder.Exists(svgFileName)) StartCoroutine(CreateSceneRoutine, BuildScene(null));
        else if (MyPictures.IsLocal(current))
        {
            // The user's own picture is nowhere but in the data folder: without its text there is nothing to fetch.
            Debug.LogError($"{svgFileName} is not in the data folder any more; it cannot be opened.");
            coloring?.SetLoadingText(CannotOpenText);
        }
        else StartCoroutine(LoadRoutine, LoadDataFromUrl(current.wallpaper_image, current.filename));
        shapesContainer = new SceneObject("shapes", sceneObject)
        {
            // The picture's y grows downwards and the world's upwards; the 512 × 512 layout is centred on the origin.
            localPosition = new Vector3(-2.56f, 2.56f, 0),
            localScale = new Vector3(1, -1, 1),
        };
    }

    /// <summary>
    /// Downloads the picture and builds it. A failed download is tried again every <see cref="RetrySeconds"/> while
    /// the picture is open, and from the first failure on the overlay says so; leaving stops it.
    /// </summary>
    public IEnumerator LoadDataFromUrl(string url, string fileName)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            // Only the reachability is asked again, so nothing goes over the network while there is none.
            coloring?.SetLoadingText(WaitingForConnectionText);
            yield return new WaitForSeconds(RetrySeconds);
            RetryDownload();
            yield break;
        }
        var address = Utils.ToHttps(url);
        using var request = WebRequest.Get(address, WebRequestLimits.Image);
        request.SendWebRequest();
        yield return request;
        if (request.Failed || request.text is null)
        {
            Utils.UnableToConnect(address, request.error ?? "empty answer");
            coloring?.SetLoadingText(WaitingForConnectionText);
            yield return new WaitForSeconds(RetrySeconds);
            RetryDownload();
            yield break;
        }
        coloring?.SetLoadingText(Huebook.ColouringScreen.ColoringScreen.DefaultLoadingText);
        StartCoroutine(CreateSceneRoutine, BuildScene(request.text, fileName));
    }

    void RetryDownload()
    {
        var current = GalleryManager.Instance.CurrentSVG;
        if (current is not null) StartCoroutine(LoadRoutine, LoadDataFromUrl(current.wallpaper_image, current.filename));
    }

    /// <summary>Builds the picture from <paramref name="svgData"/>.</summary>
    public IEnumerator CreateScene(string svgData) => BuildScene(svgData);

    /// <summary>
    /// Builds the picture: the text (<paramref name="svgData"/>, or else the saved file) is imported and tessellated
    /// on a worker within a <see cref="TessellationBudget"/>, so the frames go on and leaving cancels it; then the
    /// layers and shapes are made here, a frame's worth at a time. With <paramref name="saveAs"/> the text was
    /// downloaded and the worker keeps it in the data folder first.
    /// </summary>
    IEnumerator BuildScene(string? svgData, string? saveAs = null)
    {
        yield return new WaitForEndOfFrame();
        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(isSpecial, IsFreestyle);
        var file = saveAs ?? svgFileName;
        var job = new PicturePreparation.Request(svgFileName, DataFolder.PathOf(file), svgData, colourIndex, lineIndex, colourIndex == 1, Labels: !IsFreestyle);
        using var work = BackgroundWork<PicturePreparation>.Run(cancel => PicturePreparation.Make(job, cancel));
        preparing = work;
        yield return work;
        if (work.error is { } error)
        {
            if (!work.IsCancelled) Refuse(error.Message);
            yield break;
        }
        var picture = work.result!;
        LastBudget = picture.budget;
        if (picture.unreadable is { } unreadable)
        {
            // As with no saved text: the picture is downloaded again.
            Debug.LogError(unreadable);
            RetryDownload();
            yield break;
        }
        if (picture.failure is { } failure)
        {
            Refuse(failure);
            yield break;
        }
        svgscene = picture.scene!;
        viewBox = picture.viewBox;
        markerBoxes = picture.markerBoxes;
        cam?.SetPictureZoom(viewBox);
        if (colourIndex == 1) ShowSpecialImage(picture);
        var root = svgscene.root;
        if (root.children.Count > lineIndex)
        {
            // The lines are never tapped and share one material: one mesh draws them however the file groups them.
            SVGUtils.AttachLineMeshes(picture.lineMeshes, shapesContainer!, new Vector3(0, 0, -0.05f), LineMaterial());
            // The meshes hold the lines now.
            picture.lineMeshes = [];
        }
        yield return new WaitForSeconds(0.05f);

        LoadColorsFromSave();
        preTessellated.EnsureCapacity(picture.fills.Count);
        foreach (var (shape, geometry) in picture.fills) preTessellated[shape] = geometry;
        preparedMeshes.EnsureCapacity(picture.meshes.Count);
        foreach (var (shape, mesh) in picture.meshes) preparedMeshes[shape] = mesh;
        // Each region's triangles go with its mesh as it is built, not at the end of the build.
        picture.fills.Clear();
        picture.meshes.Clear();
        buildBroken = false;
        buildTicks = 0;
        buildSteps = 1;
        frameBuildStart = Stopwatch.GetTimestamp();
        var shapesStart = frameBuildStart;
        try
        {
            yield return CreateShapesInSteps(root.children[colourIndex]);
        }
        finally
        {
            preTessellated.Clear();
            preparedMeshes.Clear();
            markerBoxes = null;
        }
        buildTicks += Stopwatch.GetTimestamp() - frameBuildStart;
        var shapesWall = Stopwatch.GetElapsedTime(shapesStart).TotalMilliseconds;
        if (buildBroken) yield break;
        yield return new WaitForSeconds(0.05f);

        var loadedStart = Stopwatch.GetTimestamp();
        OnShapesLoaded?.Invoke();
        LastBuild = new BuildFigures(buildTicks * 1000.0 / Stopwatch.Frequency, buildSteps, shapesWall, Stopwatch.GetElapsedTime(loadedStart).TotalMilliseconds);
        CheckAllColorsComplete();
        RemoveOverlay();
        AdManager.Instance.RequestBanner();
    }

    /// <summary>The picture stays on disk and its progress untouched: a later catalogue fix can still open it.</summary>
    void Refuse(string reason)
    {
        Debug.LogError("Could not open " + svgFileName + ": " + reason);
        coloring?.SetLoadingText(CannotOpenText);
        coloring?.StopLoadingCircle();
    }

    // The label boxes of the colour layer's markers, worked out on the worker.
    Dictionary<Shape, (Vector2 min, Vector2 max)?>? markerBoxes;

    /// <summary>The label of a marker, from the box worked out ahead, else from the marker now.</summary>
    SVGNumber NumberOf(Shape marker, int colourId, int shapeId)
    {
        var number = new SVGNumber();
        if (markerBoxes is { } ready && ready.TryGetValue(marker, out var box))
            number.InitalizeCoords(box, colourId, shapeId, viewBox);
        else number.InitalizeCoords(marker, colourId, shapeId, viewBox);
        return number;
    }

    readonly Dictionary<Shape, List<VectorUtils.Geometry>> preTessellated = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Shape, ShapeMeshes.PreparedMesh> preparedMeshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The colourable shapes of the colour layer (solid or gradient fills that are not markers) with their nodes, in
    /// any order; they are triangulated at once, ahead of the build, which then only colours the triangles.
    /// </summary>
    internal static IEnumerable<(Shape shape, SceneNode node)> ColourableShapes(SceneNode layer)
    {
        // A shape run's shapes belong to its parent: the build takes their transform from there too.
        var pending = new Stack<(SceneNode node, SceneNode owner)>();
        pending.Push((layer, layer));
        while (pending.Count > 0)
        {
            var (node, owner) = pending.Pop();
            foreach (var shape in node.shapes)
            {
                if (PictureLayout.Classify(shape) is PictureShapeKind.Skipped or PictureShapeKind.Marker) continue;
                yield return (shape, owner);
            }
            foreach (var child in node.children) pending.Push((child, child.isShapeRun ? owner : child));
        }
    }

    /// <summary>The triangles made ahead for <paramref name="shape"/>, recoloured for its current fill; null when none.</summary>
    internal List<VectorUtils.Geometry>? TakeGeometry(Shape shape) => TakeGeometry(shape, out _);

    /// <summary>As <see cref="TakeGeometry(Shape)"/>, with the mesh arrays made ahead from those triangles, when there are.</summary>
    internal List<VectorUtils.Geometry>? TakeGeometry(Shape shape, out ShapeMeshes.PreparedMesh? prepared)
    {
        preparedMeshes.Remove(shape, out prepared);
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

    /// <summary>
    /// Builds the shapes of <paramref name="node"/> and its children, depth first, so they are drawn in document order;
    /// false when the picture is broken. A shape run's shapes take the transform of the node that holds the run.
    /// </summary>
    public bool CreateShapes(SceneNode node)
    {
        NextBuildStep();
        try
        {
            return CreateShapes(node, node);
        }
        finally
        {
            buildStep = 0;
        }
    }

    bool CreateShapes(SceneNode node, SceneNode owner)
    {
        foreach (var shape in node.shapes)
            if (!BuildShape(shape, owner)) return false;
        if (node.children.Count == 0) return true;
        ShuffleOnce(node);
        foreach (var child in node.children)
            if (!CreateShapes(child, child.isShapeRun ? owner : child)) return false;
        return true;
    }

    bool buildBroken;
    long frameBuildStart, buildTicks;
    int buildSteps;

    /// <summary>As <see cref="CreateShapes"/>, pausing a frame whenever this frame's building has taken
    /// <see cref="BuildMillisecondsPerFrame"/>; sets <see cref="buildBroken"/> when the picture is broken.</summary>
    IEnumerator CreateShapesInSteps(SceneNode node)
    {
        NextBuildStep();
        try
        {
            yield return CreateShapesInSteps(node, node);
        }
        finally
        {
            buildStep = 0;
        }
    }

    // Between two frames nothing moves the picture or the camera, so a step works out the world matrix of a shape at
    // its parent's origin (every shape is placed so) and the camera's position once, not once or twice a shape. The
    // matrix is the one each shape would work out, bit for bit: the same products of the same matrices.
    int buildStep, shapeWorldStep, cameraStep, freestyleStep, stepCount;
    bool freestyleBuild;
    Matrix4x4 shapeWorld;
    Vector3? cameraPosition;

    /// <summary>Starts a step of building: the matrices known from the last step are not trusted any more.</summary>
    void NextBuildStep() => buildStep = ++stepCount;

    /// <summary><see cref="Transforms.LocalToWorld"/> of a shape of this picture.</summary>
    internal Matrix4x4 ShapeWorld(SceneObject shape)
    {
        if (buildStep == 0 || !ReferenceEquals(shape.parent, shapesContainer) || !AtOrigin(shape)) return shape.LocalToWorld();
        if (shapeWorldStep != buildStep)
        {
            shapeWorld = shape.LocalToWorld();
            shapeWorldStep = buildStep;
        }
        return shapeWorld;
    }

    /// <summary>Placed at its parent's origin with no scale or turn: its own matrix is the identity, bit for bit.</summary>
    static bool AtOrigin(SceneObject o)
    {
        var p = o.localPosition;
        return BitConverter.SingleToInt32Bits(p.X) == 0 && BitConverter.SingleToInt32Bits(p.Y) == 0 && BitConverter.SingleToInt32Bits(p.Z) == 0
            && o.localScale == Vector3.One && o.localRotation.IsIdentity;
    }

    /// <summary>Where the camera that checks the colliders stands (null without one), worked out once a step while building.</summary>
    internal Vector3? CheckingCameraPosition()
    {
        if (buildStep != 0 && cameraStep == buildStep) return cameraPosition;
        cameraPosition = (cam?.cam ?? Camera.main)?.position;
        cameraStep = buildStep;
        return cameraPosition;
    }

    IEnumerator CreateShapesInSteps(SceneNode node, SceneNode owner)
    {
        foreach (var shape in node.shapes)
        {
            var regions = shapes.Count;
            if (!BuildShape(shape, owner))
            {
                buildBroken = true;
                yield break;
            }
            if (shapes.Count == regions) continue;
            var spent = Stopwatch.GetTimestamp() - frameBuildStart;
            if (spent * 1000.0 / Stopwatch.Frequency < BuildMillisecondsPerFrame) continue;
            buildTicks += spent;
            buildSteps++;
            yield return null;
            NextBuildStep();
            frameBuildStart = Stopwatch.GetTimestamp();
        }
        if (node.children.Count == 0) yield break;
        ShuffleOnce(node);
        foreach (var child in node.children)
        {
            yield return CreateShapesInSteps(child, child.isShapeRun ? owner : child);
            if (buildBroken) yield break;
        }
    }

    bool BuildShape(Shape shape, SceneNode node) => BuildingFreestyle() ? BuildFreestyleShape(shape, node) : BuildNumberedShape(shape, node);

    /// <summary><see cref="IsFreestyle"/>, asked once a step while building.</summary>
    bool BuildingFreestyle()
    {
        if (buildStep != 0 && freestyleStep == buildStep) return freestyleBuild;
        freestyleBuild = IsFreestyle;
        freestyleStep = buildStep;
        return freestyleBuild;
    }

    /// <summary>The palette shuffle, at the first node with children (the colour layer), after its own shapes.</summary>
    void ShuffleOnce(SceneNode node)
    {
        if (shuffledChildren || IsFreestyle) return;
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
                numbers.Add(NumberOf(shape, scObjects[shapeNameCount - 1].colorID, shapeNameCount - 1));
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
        return o.AddComponent(new SVGShape());
    }

    void Finish(SVGShape svgShape, ShapeColorObject sco, bool isColored)
    {
        sco.done = isColored;
        sco.colorID = svgShape.baseColorID;
        var mesh = svgShape.myMeshRenderer.mesh;
        sco.width = mesh?.bounds.size.X ?? 0;
        sco.center = mesh is null ? Vector3.Zero : Vector3.Transform(mesh.bounds.center, ShapeWorld(svgShape.sceneObject));
        scObjects.Add(sco);
        if (isSpecial && isColored) svgShape.myMeshRenderer.enabled = false;
        shapeNameCount++;
    }

    bool BuildFreestyleShape(Shape shape, SceneNode node)
    {
        if (shape.fill is not SolidFill solid || PictureLayout.IsMarker(shape)) return true;
        var isColored = playerArtdata.coloredShapes.Contains(shapeNameCount);
        var svgShape = new SceneObject("shape", shapesContainer).AddComponent(new SVGShape());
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
        SVGUtils.GetLines(layer, lines, LineThickness);
        if (layer.children.Count == 0)
        {
            Debug.LogWarning("The line layer of " + svgFileName + " has no group; drawing it without one.");
            layer.children.Add(new SceneNode());
        }
        SVGUtils.AttachMergedLines(SVGUtils.TessellateLines(layer, lines, SVGUtils.GetHighTesselationOptions()), shapesContainer!,
            new Vector3(0, 0, -0.05f), LineMaterial());
    }

    static Material LineMaterial() => new(ShaderKind.Solid) { name = "lines" };

    public void CreateSpecialImageLayer(string filepath)
    {
        var picture = new PicturePreparation();
        picture.ReadBitmap(filepath);
        ShowSpecialImage(picture);
    }

    /// <summary>The bitmap under the white masks of a special picture, decoded on the worker.</summary>
    void ShowSpecialImage(PicturePreparation picture)
    {
        if (specialImageSprite is null) return;
        if (picture.bitmap is not { } rgba)
        {
            Debug.LogWarning("The bitmap of " + svgFileName + " " + picture.bitmapProblem);
            return;
        }
        var texture = new Texture2D(picture.bitmapWidth, picture.bitmapHeight);
        texture.SetPixels(picture.bitmapWidth, picture.bitmapHeight, rgba);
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
