using Huebook.Platform.Graphics;

namespace Huebook.Colouring.Progress;

/// <summary>
/// The progress of one picture. Lists are created empty so a reader never meets a missing one;
/// in freestyle, <see cref="coloredShapes"/> and <see cref="freestyleColor"/> form pairs by position.
/// </summary>
public sealed class PlayerArtworkData
{
    public bool isCompleted;
    public List<int> coloredShapes = [];
    /// <summary>Freestyle only: six upper-case hexadecimal digits (RRGGBB) per entry of <see cref="coloredShapes"/>.</summary>
    public List<string> freestyleColor = [];
    /// <summary>The shuffle applied to the colour layer on first opening, so a reopened picture keeps its numbering.</summary>
    public List<int> randomizedOrderList = [];
    /// <summary>The shade chosen for each solid shape on first opening; the misspelt name is the file's element name.</summary>
    public List<Color> randomizardColorList = [];
}
