using System.Numerics;
using Huebook.Platform.Scenes;

namespace Huebook.Colouring;

/// <summary>One number label over the picture: the shape it belongs to, its text and its text box.</summary>
public sealed class NumberReference : Component
{
    public int Id;
    public string text = "";
    /// <summary>Text box in picture units; the text is fitted inside it.</summary>
    public Vector2 size;
}
