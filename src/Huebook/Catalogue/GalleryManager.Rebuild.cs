using System.Collections;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Rendering;

namespace Huebook.Catalogue;

/// <summary>
/// The off-screen rebuild of a work's thumbnail: the picture drawn again from its SVG text and progress under a
/// holder, photographed by <see cref="gradientCamera"/>, saved as its thumbnail file and handed to the cache.
/// Drawings run one at a time in the order asked; a request for a picture whose drawing still waits replaces it,
/// so the newest progress wins and an older drawing never lands after a newer one.
/// </summary>
public sealed partial class GalleryManager
{
    public const string ReCreateImageCall = nameof(ReCreateImage);

    public Material svgMat = new(ShaderKind.Solid) { name = "svgMat" };
    public Material svgGradientMaterial = new(ShaderKind.Gradient) { name = "svgGradientMaterial" };
    public Camera gradientCamera = null!;
    public RenderTexture renderTexture => gradientCamera.targetTexture!;

    /// <summary>The holder of the picture being drawn; at most one exists.</summary>
    public SceneObject? imageParent;
    public int shapNameCount;
    public PlayerArtworkData? playerArtworkData;
    public bool shuffledChildren;

    /// <summary>One drawing asked for; the variant is fixed when it is asked, so a later change of state cannot re-file it.</summary>
    sealed class Drawing(HDWallpaper wallpaper, string svg, bool reCreate, bool freestyle)
    {
        public HDWallpaper wallpaper = wallpaper;
        public string svg = svg;
        public readonly bool reCreate = reCreate;
        public readonly bool freestyle = freestyle;
        public bool dropped;
    }

    readonly List<Drawing> waitingDrawings = [];
    Drawing? drawingNow;

    /// <summary>Drawings done since start; for tests and the benchmark.</summary>
    public int DrawingsDone { get; private set; }

    /// <summary>True while a drawing runs or waits.</summary>
    public bool IsDrawing => drawingNow is not null || waitingDrawings.Count > 0;

    void MakeOffscreenCamera() =>
        gradientCamera = OffscreenCapture.MakeCamera(sceneObject, nameof(gradientCamera), textureSize, Color.white);

    /// <summary>Files the picture just left under finished or unfinished works and redraws its thumbnail a moment later.</summary>
    public void ReloadCurrentImage()
    {
        var current = CurrentSVG;
        if (current is null || string.IsNullOrEmpty(current.filename)) return;
        if (CurrentState == eState.Freestyle)
        {
            // A freestyle work counts as finished as soon as the user leaves it.
            if (!dataFreestyleFinished.Exists(w => w.filename == current.filename)) dataFreestyleFinished.Add(current);
        }
        else
        {
            var finished = dataBasicFinished.Find(w => w.filename == current.filename);
            var unfinished = dataBasicUnfinished.Find(w => w.filename == current.filename);
            playerArtworkData = Utils.DeserializeAndLoad(current.filename + ".hue");
            if (playerArtworkData.isCompleted)
            {
                if (finished is null) dataBasicFinished.Add(current);
                if (unfinished is not null) dataBasicUnfinished.Remove(unfinished);
            }
            else
            {
                if (unfinished is null) dataBasicUnfinished.Add(current);
                if (finished is not null) dataBasicFinished.Remove(finished);
            }
            if (CurrentState == eState.Daily) RememberDaily(current);
        }
        Invoke(ReCreateImageCall, 0.1f);
    }

    static void RememberDaily(HDWallpaper picture)
    {
        var saved = PlayerPrefs.GetString(PreferenceKeys.DailySaves);
        var list = saved.Length == 0 ? new LatestResponse { HD_WALLPAPER = [] } : CatalogueJson.ParsePictures(saved);
        if (list is null)
        {
            // An unreadable list is kept as it is rather than replaced by one holding only this picture.
            Debug.LogWarning("The stored daily works do not read as a list; " + picture.filename + " is not added to them.");
            return;
        }
        if (list.HD_WALLPAPER.Exists(w => w.filename == picture.filename)) return;
        list.HD_WALLPAPER.Add(picture);
        PlayerPrefs.SetString(PreferenceKeys.DailySaves, CatalogueJson.WritePictures(list));
    }

    /// <summary>Redraws the picture just left from the catalogue record it came from.</summary>
    public void ReCreateImage()
    {
        var current = CurrentSVG;
        if (current is null) return;
        HDWallpaper? found = null;
        switch (CurrentState)
        {
            case eState.Story:
                foreach (var list in categoryStoryArts.Values)
                    if ((found = list.Find(w => w.filename == current.filename)) is not null) break;
                break;
            case eState.Daily:
                for (var i = 0; i < Math.Min(recentBasicArts.Count, dailyArts.Count) - 1 && found is null; i++)
                    if (dailyArts[i].filename == current.filename) found = dailyArts[i];
                break;
            default:
                found = recentBasicArts.Find(w => w.filename == current.filename)
                    ?? recentFreestyleArts.Find(w => w.filename == current.filename)
                    ?? categoryBasicArts.Values.Select(l => l.Find(w => w.filename == current.filename)).FirstOrDefault(w => w is not null)
                    ?? categoryFreestyleArts.Values.Select(l => l.Find(w => w.filename == current.filename)).FirstOrDefault(w => w is not null);
                break;
        }
        // The picture the user just coloured is redrawn even when no list holds it any more (a daily picture past
        // the latest list's length, a list that changed meanwhile): otherwise its thumbnail would stay the old one.
        found ??= current;
        var text = Utils.GetSvgData(found.filename);
        if (text is null)
        {
            Debug.LogWarning("The thumbnail of " + found.filename + " is not redrawn: its picture is not in the data folder.");
            return;
        }
        CreateImage(found, text, true);
    }

    /// <summary>Redraws a picture from its saved SVG text and progress; false when there is no saved text.</summary>
    public bool ReCreateImageFull(HDWallpaper svg)
    {
        if (string.IsNullOrEmpty(svg.filename)) return false;
        var text = Utils.GetSvgData(svg.filename);
        if (string.IsNullOrEmpty(text)) return false;
        // Every list that holds the picture asks for a drawing; the waiting ones fold into one.
        var drawn = false;
        void Draw(HDWallpaper? w)
        {
            if (w is null) return;
            CreateImage(w, text, true);
            drawn = true;
        }
        foreach (var list in categoryStoryArts.Values) Draw(list.Find(w => w.filename == svg.filename));
        for (var i = 0; i < recentBasicArts.Count; i++)
        {
            var latest = recentBasicArts[i].filename == svg.filename;
            if (latest) Draw(recentBasicArts[i]);
            if (i < dailyArts.Count && dailyArts[i].filename == svg.filename)
            {
                Draw(dailyArts[i]);
                break;
            }
            if (latest) break;
        }
        Draw(recentFreestyleArts.Find(w => w.filename == svg.filename));
        foreach (var list in categoryBasicArts.Values) Draw(list.Find(w => w.filename == svg.filename));
        foreach (var list in categoryFreestyleArts.Values) Draw(list.Find(w => w.filename == svg.filename));
        if (!drawn) Draw(svg);
        return true;
    }

    /// <summary>
    /// Asks for a drawing of <paramref name="wallpaper"/> from <paramref name="svgString"/> and its progress. With
    /// <paramref name="reCreate"/> false the drawing is for the thumbnail queue and is dropped when the picture has
    /// left it.
    /// </summary>
    public void CreateImage(HDWallpaper wallpaper, string svgString, bool reCreate)
    {
        var request = new Drawing(wallpaper, svgString, reCreate, Freestyle);
        var i = waitingDrawings.FindIndex(d => d.wallpaper.filename == wallpaper.filename && d.freestyle == request.freestyle);
        if (i >= 0)
        {
            // The newer request carries the newer text; a redraw stays a redraw.
            var waiting = waitingDrawings[i];
            waitingDrawings[i] = new Drawing(wallpaper, svgString, reCreate || waiting.reCreate, request.freestyle);
        }
        else waitingDrawings.Add(request);
        if (drawingNow is null) StartCoroutine(RunDrawings());
    }

    IEnumerator RunDrawings()
    {
        while (waitingDrawings.Count > 0)
        {
            var drawing = drawingNow = waitingDrawings[0];
            waitingDrawings.RemoveAt(0);
            yield return DrawOne(drawing);
            DestroyHolder();
            drawingNow = null;
        }
    }

    bool Queued(string filename) => orderToLoad.Exists(w => w.filename == filename);

    IEnumerator DrawOne(Drawing drawing)
    {
        var filename = drawing.wallpaper.filename;
        if (!drawing.reCreate && !Queued(filename)) yield break;
        var special = PictureLayout.IsSpecial(filename) && !drawing.freestyle;
        var progress = drawing.freestyle ? filename + "_freestyle.hue" : filename + ".hue";
        if (!special)
        {
            // The kept triangles are recoloured and painted on a worker, PNG and all; a frame only takes the result.
            string? trouble = null;
            var painting = Task.Run(() => PaintFromGeometry(drawing, progress, out trouble));
            yield return new WaitUntil(() => painting.IsCompleted);
            if (drawing.dropped) yield break;
            if (painting.IsFaulted)
            {
                SkipThumbnail(filename, Problem(painting.Exception));
                yield break;
            }
            if (trouble is not null)
            {
                SkipThumbnail(filename, trouble);
                yield break;
            }
            if (painting.Result is { } painted)
            {
                if (!drawing.reCreate && !Queued(filename)) yield break;
                Finish(drawing, painted.texture, painted.png);
                yield break;
            }
            // A coloured gradient: drawn through objects below, which bake it into a texture.
        }
        var holder = NewHolder();
        // Reading the picture, planning its regions and triangulating them touch nothing of the scene: a worker
        // does all three while frames go on, so a large picture never stalls a frame.
        string? problem = null;
        var work = Task.Run(() =>
        {
            VectorScene scene;
            try
            {
                scene = PictureLayout.Import(drawing.svg).scene;
            }
            catch (SvgImportException e)
            {
                problem = "its picture could not be read: " + e.Message;
                return null;
            }
            playerArtworkData = Utils.FileExist(progress) ? Utils.DeserializeAndLoad(progress) : null;
            var plan = special ? CreateByPartsForSpecial(drawing, scene, holder, out problem) : CreateByParts(drawing, scene, holder, out problem);
            plan?.Tessellate();
            return plan;
        });
        yield return new WaitUntil(() => work.IsCompleted);
        if (drawing.dropped || holder.IsDestroyed) yield break;
        if (work.IsFaulted || work.Result is null)
        {
            SkipThumbnail(filename, problem ?? "its shapes could not be made: " + work.Exception?.InnerException?.Message);
            yield break;
        }
        var plan = work.Result;
        // Thousands of objects are made a few milliseconds' worth a frame.
        yield return plan.AttachOverFrames(AttachMillisecondsPerFrame);
        if (drawing.dropped || holder.IsDestroyed) yield break;
        if (special) CreateSpecialImage(DataFolder.PathOf(filename), holder);
        yield return SaveTextureFromCameraRender(drawing, holder);
    }

    /// <summary>How long a frame spends making a drawing's objects.</summary>
    public const double AttachMillisecondsPerFrame = 4;

    /// <summary>The holder at the thumbnail slot, a child of the store, replacing any earlier one.</summary>
    SceneObject NewHolder()
    {
        DestroyHolder();
        imageParent = new SceneObject(nameof(imageParent), sceneObject) { localPosition = OffscreenCapture.ThumbnailSlot - sceneObject.GetWorldPosition() };
        return imageParent;
    }

    void DestroyHolder()
    {
        if (imageParent is not null && !imageParent.IsDestroyed)
        {
            // Out of every photograph at once; the object itself goes at the end of the frame.
            imageParent.SetActive(false);
            Destroy(imageParent);
        }
        imageParent = null;
    }

    PicturePlan? CreateByParts(Drawing drawing, VectorScene scene, SceneObject holder, out string? problem)
    {
        var root = scene.root;
        problem = null;
        if (root.children.Count < 1)
        {
            problem = "its picture has no colour layer";
            return null;
        }
        var plan = new PicturePlan(holder, svgMat, svgGradientMaterial);
        shapNameCount = 0;
        if (root.children.Count > 1) plan.AddLines(root.children[1], 1.5f);
        shuffledChildren = false;
        CreateShape(root.children[0], plan, drawing.freestyle);
        return plan;
    }

    /// <summary>Plans the colour layer's regions by shape id, as the colouring view numbers them (<see cref="ShapeNumbering"/>).</summary>
    void CreateShape(SceneNode layer, PicturePlan plan, bool freestyle)
    {
        var record = playerArtworkData;
        foreach (var region in ShapeNumbering.Number(layer, record, freestyle))
        {
            var shape = region.shape;
            var colored = record is not null && record.coloredShapes.Contains(shapNameCount);
            if (freestyle)
            {
                var saved = colored ? SavedFreestyleColour(record!, shapNameCount) : null;
                shape.fill = new SolidFill { color = saved ?? Color.white, mode = ((SolidFill)shape.fill!).mode };
                plan.AddShape(shape, region.transform, gradient: false);
            }
            else if (!colored)
            {
                shape.fill = White(shape);
                plan.AddShape(shape, region.transform, gradient: false);
            }
            else plan.AddShape(shape, region.transform, gradient: region.kind == PictureShapeKind.Gradient);
            shapNameCount++;
        }
        shuffledChildren = true;
    }

    /// <summary>
    /// An uncoloured region's white, with the region's own fill rule: an even-odd region with other regions in its
    /// holes (a sky around a cloud) would otherwise cover them.
    /// </summary>
    static SolidFill White(Shape shape) => new() { color = Color.white, mode = shape.fill?.mode ?? FillMode.NonZero };

    /// <summary>The latest saved colour of a freestyle shape, as the colouring view shows it: later visits append.</summary>
    static Color? SavedFreestyleColour(PlayerArtworkData record, int id)
    {
        for (var i = Math.Min(record.coloredShapes.Count, record.freestyleColor.Count) - 1; i >= 0; i--)
        {
            if (record.coloredShapes[i] != id) continue;
            try { return SVGUtils.HexToColor(record.freestyleColor[i]); }
            catch (FormatException) { return null; }
        }
        return null;
    }

    PicturePlan? CreateByPartsForSpecial(Drawing drawing, VectorScene scene, SceneObject holder, out string? problem)
    {
        var root = scene.root;
        problem = null;
        if (root.children.Count < 2)
        {
            problem = "its special picture has no colour layer";
            return null;
        }
        var plan = new PicturePlan(holder, svgMat, svgGradientMaterial);
        shapNameCount = 0;
        if (root.children.Count > 2) plan.AddLines(root.children[2], 1.5f);
        shuffledChildren = false;
        CreateShapeForSpecial(root.children[1], plan);
        return plan;
    }

    /// <summary>A white cover over the bitmap with a hole for every coloured region.</summary>
    void CreateShapeForSpecial(SceneNode layer, PicturePlan plan)
    {
        foreach (var region in ShapeNumbering.Number(layer, playerArtworkData, freestyle: false))
        {
            var colored = playerArtworkData is not null && playerArtworkData.coloredShapes.Contains(shapNameCount);
            if (!colored)
            {
                region.shape.fill = White(region.shape);
                plan.AddShape(region.shape, region.transform, gradient: false);
            }
            shapNameCount++;
        }
        shuffledChildren = true;
    }

    /// <summary>A special picture's bitmap behind its shapes; nothing, with a log line, when it does not read.</summary>
    public static SceneObject? CreateSpecialImage(string filepath, SceneObject parent)
    {
        Texture2D texture;
        try
        {
            var bytes = Convert.FromBase64String(SVGUtils.GetSpecialImageAsBase64String(filepath));
            texture = new Texture2D(512, 512);
            if (!texture.LoadImage(bytes)) throw new FormatException("not a PNG or JPG image");
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Debug.LogWarning("The bitmap of " + Path.GetFileName(filepath) + " could not be read: " + e.Message);
            return null;
        }
        var o = new SceneObject("specialImage", parent)
        {
            localPosition = new Vector3(OffscreenCapture.HalfPicture, OffscreenCapture.HalfPicture, -1),
            // Turned half a turn about x: the image's top row lies at the picture's top, as the picture's y runs down.
            localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI),
        };
        o.AddComponent<SpriteRenderer>().sprite = Sprite.Create(texture, new Rect(0, 0, 512, 512), new Vector2(0.5f, 0.5f), 100f);
        return o;
    }

    /// <summary>Photographs the holder, saves the thumbnail file of the drawing's variant and hands it to the cache.</summary>
    IEnumerator SaveTextureFromCameraRender(Drawing drawing, SceneObject holder)
    {
        var fileName = drawing.wallpaper.filename;
        if (!drawing.reCreate && !Queued(fileName)) yield break;
        // A frame for the new objects to take their place before the camera draws them.
        yield return new WaitForEndOfFrame();
        if (drawing.dropped || holder.IsDestroyed) yield break;
        var texture = OffscreenCapture.Capture(gradientCamera, holder);
        DestroyHolder();
        if (texture is null)
        {
            SkipThumbnail(fileName, "the off-screen camera drew nothing");
            yield break;
        }
        // The texture is not changed after this, so the worker can encode it while frames go on.
        Finish(drawing, texture, () => ThumbnailPng.Encode(texture.Pixels, texture.width, texture.height));
    }

    void Finish(Drawing drawing, Texture2D texture, Func<byte[]> png)
    {
        var fileName = drawing.wallpaper.filename;
        var suffix = drawing.freestyle ? FreestyleSuffix : "";
        texture.name = fileName + suffix;
        DataFolder.WriteAllBytesLater(fileName + suffix + ".png", png);
        DrawingsDone++;
        StoreSprite(fileName, texture, drawing.freestyle);
    }

    void Finish(Drawing drawing, Texture2D texture, byte[] png) => Finish(drawing, texture, () => png);

    /// <summary>Triangles of ordinary pictures drawn lately, so a redraw after colouring only recolours them.</summary>
    public PictureGeometryCache pictureGeometry { get; } = new();

    /// <summary>
    /// The thumbnail painted from the picture's kept triangles (made first when the picture is new or its text
    /// changed) and its PNG; null when it needs the object path. Runs on a worker.
    /// </summary>
    (Texture2D texture, byte[] png)? PaintFromGeometry(Drawing drawing, string progress, out string? problem)
    {
        problem = null;
        var filename = drawing.wallpaper.filename;
        var geometry = pictureGeometry.Find(filename, drawing.svg);
        if (geometry is null)
        {
            try
            {
                geometry = PictureGeometry.Build(drawing.svg, out problem);
            }
            catch (SvgImportException e)
            {
                problem = "its picture could not be read: " + e.Message;
                return null;
            }
            if (geometry is null) return null;
            pictureGeometry.Keep(filename, drawing.svg, geometry);
        }
        var record = Utils.FileExist(progress) ? Utils.DeserializeAndLoad(progress) : null;
        playerArtworkData = record;
        var rgba = ThumbnailRaster.Paint(geometry, record, drawing.freestyle, textureSize);
        if (rgba is null) return null;
        var texture = new Texture2D(textureSize, textureSize);
        rgba.CopyTo(texture.Pixels, 0);
        texture.Apply();
        return (texture, ThumbnailPng.Encode(rgba, textureSize, textureSize));
    }

    static string Problem(AggregateException? e) => e?.InnerException switch
    {
        Platform.Vector.Tessellation.TessellationBudgetException t => "its shapes are past the tessellation budget: " + t.Message,
        { } inner => "its shapes could not be made: " + inner.Message,
        null => "its shapes could not be made",
    };

    /// <summary>Drops drawings made for the thumbnail queue; redraws of the user's own work go on.</summary>
    void DropQueueDrawings()
    {
        waitingDrawings.RemoveAll(d => !d.reCreate);
        if (drawingNow is { reCreate: false } now)
        {
            now.dropped = true;
            DestroyHolder();
        }
    }
}
