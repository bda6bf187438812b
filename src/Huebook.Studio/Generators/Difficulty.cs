namespace Huebook.Studio.Generators;

/// <summary>
/// How many regions a picture has: easy about 40–120, medium up to about 400, hard up to about 900 and
/// expert up to about 1,600. Families without finer detail draw hard and expert as medium.
/// </summary>
public enum Difficulty
{
    Easy,
    Medium,
    Hard,
    Expert,
}
