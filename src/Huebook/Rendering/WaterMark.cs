using System.Collections;
using System.Numerics;
using Huebook.AppShell.Popups;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;
using Huebook.Services;

namespace Huebook.Rendering;

/// <summary>
/// The share image: the picture drawn anew at <see cref="ShareSize"/> pixels in a frame carrying the app's mark,
/// photographed, saved as "share.png" in the data folder and handed to the desktop's share (a copy in the user's
/// pictures folder and a notice saying where). Numbered pictures are shared fully coloured; freestyle ones with
/// the colours the user gave them. One share at a time.
/// </summary>
public sealed class WaterMark : Component
{
    public const int ShareSize = 756;
    public const string ShareFile = "share.png";
    public const string SavedTitle = "Picture saved";
    /// <summary>Half the photographed square in world units: the picture and a margin for the frame and mark.</summary>
    const float HalfView = 2.96f;

    public SceneObject content = null!;
    Camera shareCamera = null!;
    bool sharing;

    public RenderTexture renderTexture => shareCamera.targetTexture!;

    /// <summary>Where the last share was saved for the user; for the notice, scripts and tests.</summary>
    public string? LastSavedPath { get; private set; }

    public PopupManager? notice;

    static Color FrameColour => new(0.99f, 0.97f, 0.93f);

    protected override void Awake()
    {
        content = sceneObject.childCount > 0 ? sceneObject.GetChild(0) : new SceneObject("content", sceneObject);
        content.localPosition = OffscreenCapture.ShareSlot - sceneObject.GetWorldPosition();
        shareCamera = OffscreenCapture.MakeCamera(sceneObject, "shareCamera", ShareSize, FrameColour);
        shareCamera.orthographicSize = HalfView;
        content.SetActive(false);
    }

    /// <summary>Shares a picture whose text the caller has imported.</summary>
    public void ShareImage(SVGParser.SceneInfo sceneInfo, string filename)
    {
        SceneQueries.FindObjectOfType<MyAnalytics>()?.ShareArtwork(filename);
        if (sharing)
        {
            Debug.LogWarning("A share is under way; " + filename + " is not shared again.");
            return;
        }
        var plan = Plan(sceneInfo.scene, filename, GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle);
        if (plan is null) return;
        plan.Attach();
        StartCoroutine(SaveScreen(plan.Holder, filename));
    }

    /// <summary>The picture under a new holder at the origin of <see cref="content"/>, with its frame and mark behind.</summary>
    public PicturePlan? Plan(VectorScene scene, string filename, bool freestyle, SceneObject? under = null)
    {
        var special = PictureLayout.IsSpecial(filename) && !freestyle;
        var (colourIndex, lineIndex) = PictureLayout.LayerIndices(special, freestyle);
        var root = scene.root;
        if (root.children.Count <= colourIndex)
        {
            Debug.LogWarning("Nothing to share: " + filename + " has no colour layer.");
            return null;
        }
        var holder = new SceneObject("imageParent", under ?? content);
        var store = GalleryManager.Instance;
        var plan = new PicturePlan(holder, store.svgMat, store.svgGradientMaterial, SVGUtils.GetHighTesselationOptions());
        if (root.children.Count > lineIndex) plan.AddLines(root.children[lineIndex], 1f);
        if (freestyle) CreateFreestyle(plan, root.children[colourIndex], filename);
        else if (!special)
        {
            foreach (var region in ShapeNumbering.Number(root.children[colourIndex], null, freestyle: false))
                plan.AddShape(region.shape, region.transform, region.kind == PictureShapeKind.Gradient);
        }
        else GalleryManager.CreateSpecialImage(DataFolder.PathOf(filename), holder);
        AddFrame(holder);
        return plan;
    }

    /// <summary>Only the regions the user filled, each in its latest saved colour.</summary>
    static void CreateFreestyle(PicturePlan plan, SceneNode layer, string filename)
    {
        var record = Utils.DeserializeAndLoad(filename + "_freestyle.hue");
        var regions = ShapeNumbering.Number(layer, record, freestyle: true);
        var latest = new Dictionary<int, string>();
        for (var i = 0; i < Math.Min(record.coloredShapes.Count, record.freestyleColor.Count); i++) latest[record.coloredShapes[i]] = record.freestyleColor[i];
        foreach (var (id, colour) in latest)
        {
            if (id < 0 || id >= regions.Count) continue;
            var shape = regions[id].shape;
            shape.fill = new SolidFill { color = Color.TryParseHtml("#" + colour, out var c) ? c : Color.clear, mode = shape.fill?.mode ?? FillMode.NonZero };
            plan.AddShape(shape, regions[id].transform, gradient: false);
        }
    }

    /// <summary>A white sheet under the picture and the app's mark, four paint dots, in the frame's lower right.</summary>
    static void AddFrame(SceneObject holder)
    {
        Quad(holder, "sheet", new Vector2(0, 0), new Vector2(5.12f, 5.12f), Color.white, -1.5f);
        Color[] dots = [new(0.95f, 0.42f, 0.3f), new(0.98f, 0.76f, 0.25f), new(0.35f, 0.72f, 0.45f), new(0.3f, 0.55f, 0.9f)];
        for (var i = 0; i < dots.Length; i++)
            Disc(holder, "mark", new Vector2(4.6f + i * 0.15f, 5.32f), 0.1f, dots[i], -0.8f - i * 0.01f);
    }

    static void Quad(SceneObject parent, string name, Vector2 min, Vector2 max, Color colour, float z)
    {
        Attach(parent, name, z, new Mesh
        {
            vertices = [new(min.X, min.Y, 0), new(max.X, min.Y, 0), new(max.X, max.Y, 0), new(min.X, max.Y, 0)],
            colors = [colour, colour, colour, colour],
            triangles = [0, 1, 2, 0, 2, 3],
        });
    }

    static void Disc(SceneObject parent, string name, Vector2 centre, float radius, Color colour, float z)
    {
        const int n = 32;
        var vertices = new Vector3[n + 1];
        var colours = new Color[n + 1];
        var triangles = new int[n * 3];
        vertices[0] = new Vector3(centre, 0);
        colours[0] = colour;
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            vertices[i + 1] = new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), 0);
            colours[i + 1] = colour;
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = (i + 1) % n + 1;
        }
        Attach(parent, name, z, new Mesh { vertices = vertices, colors = colours, triangles = triangles });
    }

    static void Attach(SceneObject parent, string name, float z, Mesh mesh)
    {
        var o = new SceneObject(name, parent) { localPosition = new Vector3(0, 0, z) };
        mesh.RecalculateBounds();
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Solid);
    }

    /// <summary>Photographs the holder, writes "share.png" and hands it to the desktop's share.</summary>
    IEnumerator SaveScreen(SceneObject imageParent, string filename)
    {
        sharing = true;
        content.SetActive(true);
        yield return new WaitForEndOfFrame();
        var texture = OffscreenCapture.Capture(shareCamera, imageParent);
        content.SetActive(false);
        Destroy(imageParent);
        sharing = false;
        if (texture is null) yield break;
        var png = texture.EncodeToPNG();
        DataFolder.WriteAllBytes(ShareFile, png);
        Share(png, filename);
    }

    /// <summary>Saves a copy where the user keeps pictures and says where, with a way to open that folder.</summary>
    public void Share(byte[] png, string filename, string extension = ".png")
    {
        var desktop = Engine.Current.Services.Get<DesktopShare>();
        var path = desktop.Save(png, DesktopShare.ReadableName(filename), DateTime.Now, extension);
        if (path is null)
        {
            ShowNotice(new Popup { title = "Not saved", message = "The picture could not be saved in " + Shorten(desktop.Folder()) + "." });
            return;
        }
        LastSavedPath = path;
        Debug.Log("Shared " + filename + " as " + path);
        var folder = Path.GetDirectoryName(path)!;
        var popup = new Popup { title = SavedTitle, message = "Saved in " + Shorten(folder) + " as \u201C" + Path.GetFileName(path) + "\u201D." };
        popup.AddAction(new PopupAction("Open folder", ColorCode.CC_GREEN, ActionType.Yes, () => desktop.OpenFolder(folder)));
        popup.AddAction(new PopupAction("OK", ColorCode.CC_ORANGE, ActionType.No));
        ShowNotice(popup);
    }

    void ShowNotice(Popup popup)
    {
        notice = new PopupManager();
        notice.Show(popup);
    }

    static string Shorten(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return home is { Length: > 1 } && path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
