namespace Huebook.Platform.UI.Scrolling;

/// <summary>How a <see cref="ScrollRect"/> treats its content going past its bounds.</summary>
public enum MovementType
{
    /// <summary>No bounds.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past its bounds with growing resistance and springs back on release.</summary>
    Elastic,

    /// <summary>The content stops at its bounds.</summary>
    Clamped,
}
