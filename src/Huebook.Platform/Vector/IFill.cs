namespace Huebook.Platform.Vector;

/// <summary>A shape's paint inside its contours.</summary>
public interface IFill
{
    /// <summary>Multiplies the paint's alpha.</summary>
    float opacity { get; set; }

    FillMode mode { get; set; }
}
