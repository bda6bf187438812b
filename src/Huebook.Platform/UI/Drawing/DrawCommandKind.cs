namespace Huebook.Platform.UI.Drawing;

/// <summary>What a <see cref="DrawCommand"/> asks the backend to do.</summary>
public enum DrawCommandKind
{
    /// <summary>A filled rectangle with rounded corners and a feathered edge, plain or textured, optionally radially filled.</summary>
    Shape,

    /// <summary>One line of text in one font size and colour.</summary>
    Text,

    /// <summary>Clip what follows to <see cref="DrawCommand.Rect"/> (already intersected with the clip around it).</summary>
    PushClip,

    /// <summary>Go back to the clip before the matching push: <see cref="DrawCommand.Rect"/>, or none when <see cref="DrawCommand.HasClip"/> is false.</summary>
    PopClip,
}
