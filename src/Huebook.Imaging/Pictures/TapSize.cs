namespace Huebook.Imaging.Pictures;

/// <summary>How big a region must be for a finger, shared by the importers and the studio's validator.</summary>
public static class TapSize
{
    /// <summary>The deepest zoom shows 4 % of the picture's 512-unit width, full height.</summary>
    public const double VisibleHeightAtMaximumZoom = 512 * 0.04 * 2;

    /// <summary>
    /// A region must hold a circle of a twentieth of the screen at the deepest zoom, about a fingertip on a
    /// phone held upright; anything smaller cannot be hit without also hitting a neighbour.
    /// </summary>
    public const double MinimumTapDiameter = VisibleHeightAtMaximumZoom / 20;
}
