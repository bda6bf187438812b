namespace Huebook.Platform.Graphics;

/// <summary>What a camera does with its target before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the target with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Draw over what is there (a second camera over a first).</summary>
    Nothing,
}
