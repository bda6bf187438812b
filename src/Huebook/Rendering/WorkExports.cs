using System.Collections;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;

namespace Huebook.Rendering;

/// <summary>
/// The detail screen's two exports, saved where shares go (with the same notice and "Open folder"): the finished
/// picture drawn again at <see cref="LargeSize"/> pixels, and the replay as an animated PNG of
/// <see cref="ReplaySize"/> pixels that lasts at most <see cref="ReplayMaxSeconds"/> however many regions the
/// picture has (steps are merged evenly). Both draw at the export slot with cameras of their own, one at a time.
/// </summary>
public sealed class WorkExports : Component
{
    public const int LargeSize = 2048, ReplaySize = 512;
    public const double FrameSeconds = 0.05, ReplayMaxSeconds = 8, LastFrameSeconds = 0.5;

    /// <summary>Frames of the replay file, the line art and the held last frame included.</summary>
    public const int MaxReplayFrames = (int)((ReplayMaxSeconds - LastFrameSeconds) / FrameSeconds) + 1;

    SceneObject? stage;
    Camera? largeCamera, replayCamera;

    public bool IsExporting { get; private set; }

    /// <summary>Where the last export was saved; for scripts and tests.</summary>
    public string? LastSavedPath { get; private set; }

    protected override void OnDestroy()
    {
        if (stage is { IsDestroyed: false }) Destroy(stage);
    }

    SceneObject Stage()
    {
        if (stage is { IsDestroyed: false }) return stage;
        // Not under the screen: the interface's scaling would move the picture off the camera.
        stage = new SceneObject("ExportStage") { localPosition = OffscreenCapture.ExportSlot };
        largeCamera = OffscreenCapture.MakeCamera(stage, "largeCamera", LargeSize, Color.white);
        replayCamera = OffscreenCapture.MakeCamera(stage, "exportReplayCamera", ReplaySize, Color.white);
        return stage;
    }

    static VectorScene? Import(string filename)
    {
        var text = Utils.GetSvgData(filename);
        if (text is null)
        {
            Debug.LogWarning("Nothing to save: " + filename + " is not in the data folder.");
            return null;
        }
        try { return PictureLayout.Import(text).scene; }
        catch (SvgImportException e)
        {
            Debug.LogWarning("Nothing to save: " + filename + " could not be read: " + e.Message);
            return null;
        }
    }

    bool Begin(string filename)
    {
        if (!IsExporting) return true;
        Debug.LogWarning("An export is under way; " + filename + " is not saved again.");
        return false;
    }

    /// <summary>The finished picture (a freestyle one in the user's colours), drawn anew at 2048 pixels.</summary>
    public void SaveLarge(string filename, bool freestyle)
    {
        if (!Begin(filename) || Import(filename) is not { } scene) return;
        var water = SceneQueries.FindObjectOfType<WaterMark>();
        if (water is null) return;
        var plan = water.Plan(scene, filename, freestyle, Stage());
        if (plan is null) return;
        StartCoroutine(Large(plan, filename));
    }

    IEnumerator Large(PicturePlan plan, string filename)
    {
        IsExporting = true;
        var work = Task.Run(plan.Tessellate);
        yield return new WaitUntil(() => work.IsCompleted);
        try
        {
            if (work.IsFaulted)
            {
                Debug.LogWarning("The large picture of " + filename + " could not be made: " + work.Exception?.InnerException?.Message);
                yield break;
            }
            yield return plan.AttachOverFrames(4);
            yield return new WaitForEndOfFrame();
            var texture = OffscreenCapture.Capture(largeCamera!, plan.Holder);
            if (texture is null) yield break;
            var encode = Task.Run(texture.EncodeToPNG);
            yield return new WaitUntil(() => encode.IsCompleted);
            if (!encode.IsFaulted) Save(encode.Result, filename, "large", ".png");
        }
        finally
        {
            Destroy(plan.Holder);
            IsExporting = false;
        }
    }

    /// <summary>The replay written as an animated PNG.</summary>
    public void SaveReplay(string filename, bool freestyle)
    {
        if (!Begin(filename) || Import(filename) is not { } scene) return;
        var special = PictureLayout.IsSpecial(filename) && !freestyle;
        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(special, freestyle);
        var root = scene.root;
        var record = Utils.DeserializeAndLoad(filename + (freestyle ? "_freestyle.hue" : ".hue"));
        var regions = root.children.Count > colourIndex ? ShapeNumbering.Number(root.children[colourIndex], record, freestyle) : [];
        var store = GalleryManager.Instance;
        var holder = new SceneObject("imageParent", Stage());
        var plan = new PicturePlan(holder, store.svgMat, store.svgGradientMaterial, SVGUtils.GetNormalTesselationOptions());
        if (root.children.Count > lineIndex) plan.AddLines(root.children[lineIndex], 1.4f);
        var lines = plan.Count;
        // One object a step, in fill order; a special picture instead starts covered and uncovers a region a step.
        var steps = new List<int>();
        if (special)
        {
            for (var k = 0; k < regions.Count; k++)
                plan.AddShape(Copy(regions[k].shape, Color.white), regions[k].transform, gradient: false);
            GalleryManager.CreateSpecialImage(DataFolder.PathOf(filename), holder);
        }
        for (var i = 0; i < record.coloredShapes.Count; i++)
        {
            var id = record.coloredShapes[i];
            if (id < 0 || id >= regions.Count) continue; // a record from another version of the picture
            if (special) { steps.Add(lines + id); continue; }
            var region = regions[id];
            if (freestyle)
            {
                if (i >= record.freestyleColor.Count) continue;
                var colour = Color.TryParseHtml("#" + record.freestyleColor[i], out var c) ? c : Color.white;
                plan.AddShape(Copy(region.shape, colour), region.transform, gradient: false);
            }
            else plan.AddShape(region.shape, region.transform, region.kind == PictureShapeKind.Gradient);
            steps.Add(plan.Count - 1);
        }
        StartCoroutine(Replay(plan, lines, steps, special, filename));
    }

    /// <summary>The region filled flat with <paramref name="colour"/> under its own fill rule, so its holes stay open.</summary>
    static Shape Copy(Shape shape, Color colour) => new()
    {
        contours = shape.contours, fill = new SolidFill { color = colour, mode = shape.fill?.mode ?? FillMode.NonZero },
        fillTransform = shape.fillTransform, pathProps = shape.pathProps,
    };

    /// <summary>Which of <paramref name="steps"/> steps each frame after the line art ends on: all of them, or at most the frames allowed, spread evenly.</summary>
    public static int[] FrameEnds(int steps)
    {
        var frames = Math.Min(steps, MaxReplayFrames - 1);
        var ends = new int[frames];
        for (var k = 1; k <= frames; k++) ends[k - 1] = (int)Math.Round((double)k * steps / frames);
        return ends;
    }

    IEnumerator Replay(PicturePlan plan, int lines, List<int> steps, bool special, string filename)
    {
        IsExporting = true;
        var holder = plan.Holder;
        var work = Task.Run(plan.Tessellate);
        yield return new WaitUntil(() => work.IsCompleted);
        try
        {
            if (work.IsFaulted)
            {
                Debug.LogWarning("The replay of " + filename + " could not be made: " + work.Exception?.InnerException?.Message);
                yield break;
            }
            yield return plan.AttachOverFrames(4);
            // Hide every step's region (a special picture's covers stay: each step takes one away).
            if (!special)
                foreach (var index in steps) holder.GetChild(index).SetActive(false);
            var writer = new ApngWriter(ReplaySize, ReplaySize);
            // Frames are compared and compressed on a worker, one after another in order, while photographs go on.
            var adding = Task.CompletedTask;
            var ends = FrameEnds(steps.Count);
            var done = 0;
            for (var f = 0; f <= ends.Length; f++)
            {
                if (f > 0)
                {
                    for (; done < ends[f - 1]; done++) holder.GetChild(steps[done]).SetActive(special ? false : true);
                }
                yield return new WaitForEndOfFrame();
                var frame = OffscreenCapture.Capture(replayCamera!, holder);
                if (frame is null) yield break;
                var seconds = f == ends.Length ? LastFrameSeconds : FrameSeconds;
                adding = adding.ContinueWith(before =>
                {
                    before.GetAwaiter().GetResult(); // a frame that failed fails the rest
                    writer.Add(frame, seconds);
                }, TaskScheduler.Default);
                // One photograph a frame, so the screen stays responsive.
                yield return null;
            }
            var encode = adding.ContinueWith(before =>
            {
                before.GetAwaiter().GetResult();
                return writer.Encode();
            }, TaskScheduler.Default);
            yield return new WaitUntil(() => encode.IsCompleted);
            if (encode.IsFaulted) Debug.LogWarning("The replay of " + filename + " could not be written: " + encode.Exception?.InnerException?.Message);
            else Save(encode.Result, filename, "replay", ".png");
        }
        finally
        {
            Destroy(holder);
            IsExporting = false;
        }
    }

    void Save(byte[] bytes, string filename, string what, string extension)
    {
        var water = SceneQueries.FindObjectOfType<WaterMark>();
        if (water is null) return;
        // "leaf.svg" is saved as "Leaf large …" or "Leaf replay …".
        water.Share(bytes, Path.GetFileNameWithoutExtension(filename) + " " + what + ".svg", extension);
        LastSavedPath = water.LastSavedPath;
    }
}
