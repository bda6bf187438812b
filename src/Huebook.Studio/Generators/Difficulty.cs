namespace Huebook.Studio.Generators;

/// <summary>
/// How many regions a picture has: easy about 40–120, medium up to about 400, hard up to about 900 and
/// expert up to about 1,600 (stained glass and star tilings). Mandalas draw hard and expert with narrower,
/// busier bands (about 230 and 300 regions); the other families draw both as medium.
/// </summary>
public enum Difficulty
{
    Easy,
    Medium,
    Hard,
    Expert,
}
