using System.Numerics;
using Huebook.Catalogue;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Physics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Vector;

namespace Huebook.Colouring;

/// <summary>
/// One colourable region: its own mesh, material instance and (with a real outline) a collider. Numbered shapes
/// go unfilled → highlighted → filled; freestyle shapes take any colour and can be cleared again by undo.
/// The mesh carries the fill as vertex colour and the material's "_Color" starts white, so an unfilled shape is
/// tessellated white and a fill costs one property write.
/// </summary>
public sealed class SVGShape : Component
{
    public const string FillShapeCall = "FillShape";
    /// <summary>Radius of the one-time check that the camera can hit the shape, and how far it looks.</summary>
    public const float ColliderCheckRadius = 0.4f, ColliderCheckDistance = 12f;

    public int baseColorID = -1;
    public int shapeID = -1;
    public MeshRenderer myMeshRenderer = null!;
    VectorScene? ownScene;
    Shape? builtShape;
    Matrix2D builtTransform;
    public Color baseColor;
    public GradientFill? gradientdFill;
    public Vector3 realPos;
    public Material origMaterial = null!;
    public MeshCollider? collider;
    /// <summary>
    /// A region that fills itself (black, white, transparent) takes no taps, so it has no <see cref="collider"/>;
    /// this one, never enabled, only tells the empty-area test that a tap met it.
    /// </summary>
    public MeshCollider? areaCollider;

    static SVGManager Manager => SVGManager.Instance;

    /// <summary>
    /// The shape as a scene of its own, under the transform it was built with. Made on first use: only a gradient fill
    /// and a shape without triangles made ahead are tessellated from it, not the thousands of others of a picture.
    /// </summary>
    public VectorScene scene
    {
        get
        {
            if (ownScene is null)
            {
                ownScene = new VectorScene();
                if (builtShape is not null)
                {
                    ownScene.root.transform = builtTransform;
                    ownScene.root.shapes.Add(builtShape);
                }
            }
            return ownScene;
        }
        set
        {
            ownScene = value;
            builtShape = null;
        }
    }

    /// <summary>Numbered solid shape; the builder has already replaced the fill by its shade.</summary>
    public void CreateNewScene(Shape baseShape, Matrix2D baseTransform, int id, bool isColored, SceneObject parent)
    {
        var m = Manager;
        Place(parent, id);
        var outlined = HasOutline(baseShape);
        if (outlined && baseShape.fill is SolidFill solid)
        {
            baseColor = solid.color;
            if (!IsSpecialColour(baseColor, includeMagenta: true))
            {
                baseColorID = m.PaletteIndex(baseColor);
                if (!isColored) baseShape.fill = new SolidFill { color = Color.white, mode = baseShape.fill!.mode };
            }
        }
        sceneObject.name = "shape_" + shapeID + "_c" + baseColorID;
        Build(m, baseShape, baseTransform, m.svgMat);
        if (!outlined) return;
        if (!IsSpecialColour(baseColor, includeMagenta: false)) AddCollider(m);
        else
        {
            AddAreaCollider();
            Invoke(FillShapeCall, 1f);
        }
    }

    /// <summary>Numbered gradient shape: its colour is the average of the stops; drawn flat white until filled.</summary>
    public void CreateNewGradientScene(Shape baseShape, Matrix2D baseTransform, int id, bool isColored, SceneObject parent)
    {
        var m = Manager;
        Place(parent, id);
        var outlined = HasOutline(baseShape);
        if (outlined && baseShape.fill is GradientFill gradient)
        {
            gradientdFill = gradient;
            baseColor = Average(gradient);
            baseColorID = m.PaletteIndex(baseColor);
            if (!isColored) baseShape.fill = new SolidFill { color = Color.white, mode = baseShape.fill!.mode };
        }
        sceneObject.name = "shape_" + shapeID + "_c" + baseColorID;
        Build(m, baseShape, baseTransform, m.svgGradientMat);
        if (isColored && gradientdFill is not null) ApplyGradientTexture();
        if (outlined) AddCollider(m);
    }

    /// <summary>Freestyle shape: white unless the progress record coloured it (the builder set that fill).</summary>
    public void CreateFreestyleScene(Shape baseShape, Matrix2D baseTransform, int id, bool isColored, SceneObject parent)
    {
        baseColor = Color.clear;
        Place(parent, id);
        var outlined = HasOutline(baseShape);
        if (outlined && !isColored) baseShape.fill = new SolidFill { color = Color.white, mode = baseShape.fill!.mode };
        sceneObject.name = "shape_" + shapeID;
        var m = Manager;
        Build(m, baseShape, baseTransform, m.svgMat);
        if (outlined) AddCollider(m);
    }

    void Place(SceneObject parent, int id)
    {
        sceneObject.SetParent(parent);
        sceneObject.localPosition = Vector3.Zero;
        sceneObject.localScale = Vector3.One;
        shapeID = id;
    }

    void Build(SVGManager m, Shape baseShape, Matrix2D baseTransform, Material material)
    {
        // A second build starts the scene afresh; one set from outside and still empty takes the shape.
        if (ownScene is not null && ownScene.root.shapes.Count == 0)
        {
            ownScene.root.transform = baseTransform;
            ownScene.root.shapes.Add(baseShape);
        }
        else
        {
            ownScene = null;
            builtShape = baseShape;
            builtTransform = baseTransform;
        }
        var gradient = baseShape.fill is GradientFill;
        myMeshRenderer = m.TakeGeometry(baseShape, out var prepared) is not { } ahead
            ? ShapeMeshes.AttachScene(sceneObject, scene, SVGUtils.GetHighTesselationOptions(), material, gradient)
            : prepared is not null && !gradient
                ? ShapeMeshes.AttachPrepared(sceneObject, prepared, ahead, material)
                : ShapeMeshes.AttachGeometry(sceneObject, ahead, material, gradient);
        origMaterial = myMeshRenderer.sharedMaterial!;
    }

    /// <summary>A shape whose first contour is a single point has no area to tap.</summary>
    static bool HasOutline(Shape shape) => PictureLayout.HasOutline(shape);

    static bool IsSpecialColour(Color c, bool includeMagenta) =>
        IsSelfFilling(c) || (includeMagenta && c == Color.magenta);

    /// <summary>Black, white and transparent regions take no palette colour: they fill themselves a second after opening.</summary>
    public static bool IsSelfFilling(Color c) => c == Color.black || c == Color.white || c == Color.clear;

    static Color Average(GradientFill gradient) => PictureLayout.AverageOf(gradient);

    void AddCollider(SVGManager m)
    {
        var mesh = myMeshRenderer.mesh!;
        collider = MeshCollider.AddTo(sceneObject, mesh, enabled: true, m.ShapeWorld(sceneObject));
        CheckMeshCollider(m, mesh);
    }

    void AddAreaCollider()
    {
        if (myMeshRenderer.mesh is not { } mesh) return;
        areaCollider = MeshCollider.AddTo(sceneObject, mesh, enabled: false);
    }

    /// <summary>
    /// True when a tap along <paramref name="ray"/> within <paramref name="radius"/> meets this region, whether it
    /// takes taps or not and whether or not it is filled (a filled region of a special picture is not drawn).
    /// </summary>
    public bool Covers(Ray ray, float radius)
    {
        var c = collider ?? areaCollider;
        return c is not null && !c.IsDestroyed && c.Cast(ray, radius, out _);
    }

    /// <summary>
    /// The camera must be able to hit every tappable shape; one that it cannot is turned the other way once
    /// and logged, which is all the repair a flipped mesh needs.
    /// </summary>
    void CheckMeshCollider(SVGManager m, Mesh mesh)
    {
        if (mesh.vertexCount == 0 || collider is null) return;
        realPos = mesh.vertices[0];
        var from = m.CheckingCameraPosition() ?? sceneObject.TransformPoint(realPos) - Vector3.UnitZ;
        // Only this shape's answer matters, so it is asked alone rather than through a cast over every collider; aimed
        // at the mesh's own vertex, it is answered without making the collider's world triangles.
        if (collider.CastAtVertex(from, 0, ColliderCheckRadius, ColliderCheckDistance)) return;
        Debug.Log("Broken collider||" + sceneObject.name);
        sceneObject.localScale = new Vector3(1, 1, -1);
        collider.Refresh();
    }

    /// <summary>Tries to fill with the engine's current colour; true when the shape changed.</summary>
    public bool FillIn()
    {
        var m = Manager;
        if (GalleryManager.Instance.CurrentState == GalleryManager.eState.Freestyle)
        {
            if (baseColor == m.freestyleColor) return false;
            baseColor = m.freestyleColor;
            myMeshRenderer.sharedMaterial = origMaterial;
            origMaterial.SetColor(Material.ColorProperty, baseColor);
            m.AddColoredShapeID(shapeID);
            return true;
        }
        if (shapeID < 0 || shapeID >= m.scObjects.Count || m.scObjects[shapeID].done) return false;
        if (baseColorID != m.currentColor) return false;
        FillShape();
        return true;
    }

    /// <summary>Shows the shape filled and records it; black and white shapes come here by themselves after a second.</summary>
    public void FillShape()
    {
        var m = Manager;
        // Only the drawing goes: the region still answers taps, as a filled region of any picture does.
        if (m.isSpecial) myMeshRenderer.enabled = false;
        else if (gradientdFill is not null)
        {
            myMeshRenderer.sharedMaterial = origMaterial;
            ApplyGradientTexture();
        }
        else
        {
            myMeshRenderer.sharedMaterial = origMaterial;
            origMaterial.SetColor(Material.ColorProperty, baseColor);
        }
        if (shapeID >= 0 && shapeID < m.scObjects.Count) m.scObjects[shapeID].done = true;
        m.AddColoredShapeID(shapeID);
        NumbersManager.Instance.DestroyNumber(shapeID);
        m.CheckColorComplete(baseColorID);
    }

    /// <summary>A gradient shape shows its gradient once filled: tessellated again with the gradient baked into "_MainTex".</summary>
    void ApplyGradientTexture()
    {
        if (gradientdFill is null) return;
        scene.root.shapes[0].fill = gradientdFill;
        myMeshRenderer = ShapeMeshes.AttachScene(sceneObject, scene, SVGUtils.GetHighTesselationOptions(), origMaterial, gradientTexture: true);
        origMaterial = myMeshRenderer.sharedMaterial!;
        origMaterial.SetColor(Material.ColorProperty, Color.white);
        if (collider is not null && GetComponent<MeshFilter>()?.mesh is { } mesh) collider.sharedMesh = mesh;
    }

    public void Highlight() =>
        myMeshRenderer.sharedMaterial = Manager.useCheckeredShading ? Manager.svgShadeCheckered : Manager.svgShadeSolid;

    public void Unhighlight()
    {
        myMeshRenderer.sharedMaterial = origMaterial;
        origMaterial.SetColor(Material.ColorProperty, Color.white);
    }

    /// <summary>Undo: a colour from an earlier visit lives in the vertex colours and shows again.</summary>
    public void ClearColor()
    {
        myMeshRenderer.sharedMaterial = origMaterial;
        baseColor = Color.clear;
        origMaterial.SetColor(Material.ColorProperty, Color.white);
    }

    public void SetColor(Color _newColor)
    {
        myMeshRenderer.sharedMaterial = origMaterial;
        baseColor = _newColor;
        origMaterial.SetColor(Material.ColorProperty, _newColor);
    }
}
