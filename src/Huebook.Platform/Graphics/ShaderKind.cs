namespace Huebook.Platform.Graphics;

/// <summary>How a <see cref="Material"/> colours its mesh. Every kind multiplies by the vertex colours and "_Color".</summary>
public enum ShaderKind
{
    /// <summary>Vertex colour × "_Color".</summary>
    Solid,

    /// <summary>"_MainTex" through the mesh's texture coordinates ((0, 0) the texture's bottom-left; clamped, smooth) × vertex colour × "_Color".</summary>
    Gradient,

    /// <summary>A flat shade of a region still to fill: vertex colour × "_Color".</summary>
    HighlightSolid,

    /// <summary>
    /// A checker pattern over a region still to fill: "_MainTex" (a small checker texture unless one is set), repeated
    /// in world space <see cref="Material.checkerScale"/> times per world unit, × vertex colour × "_Color". World space
    /// keeps the cells on the picture while it pans, and works without a custom shader.
    /// </summary>
    HighlightCheckered,
}
