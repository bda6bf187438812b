namespace Huebook.Studio.Generators;

/// <summary>How many regions a picture has: easy about 40–120, medium up to about 400.</summary>
public enum Difficulty
{
    Easy,
    Medium,
}
