using Huebook.Imaging;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>A family of pictures: the same seed and difficulty always draw the same artwork.</summary>
public interface IPictureGenerator
{
    string Family { get; }

    Artwork Generate(SeededRandom random, Difficulty difficulty);
}
