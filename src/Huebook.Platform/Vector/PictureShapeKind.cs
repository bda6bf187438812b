namespace Huebook.Platform.Vector;

/// <summary>What a shape of a picture's colour layer becomes when the picture is opened.</summary>
public enum PictureShapeKind
{
    /// <summary>No usable fill: the shape takes no shape id and is not drawn.</summary>
    Skipped,
    /// <summary>Solid magenta: never drawn; its box places the number of the shape built just before it.</summary>
    Marker,
    /// <summary>A solid fill: a shape with an id, drawn in a shade of its colour.</summary>
    Solid,
    /// <summary>A gradient fill: a shape with an id, numbered with the average of its stops.</summary>
    Gradient,
}
