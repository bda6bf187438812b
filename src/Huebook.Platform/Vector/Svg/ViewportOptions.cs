namespace Huebook.Platform.Vector.Svg;

/// <summary>How the root element's view box is applied on import.</summary>
public enum ViewportOptions
{
    /// <summary>Coordinates are kept as written; the view box is only reported.</summary>
    DontPreserve,
    /// <summary>The view box is mapped onto the root's width and height, and the viewport is reported.</summary>
    PreserveViewport,
    /// <summary>The root's view box is mapped onto its width and height; nested viewports are not.</summary>
    OnlyApplyRootViewBox,
}
