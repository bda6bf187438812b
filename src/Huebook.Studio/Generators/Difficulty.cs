namespace Huebook.Studio.Generators;

/// <summary>
/// How many regions a picture has: easy about 40–120, medium up to about 400, hard about 200–900 and
/// expert about 450–1,600. Mandalas draw hard and expert with narrower, busier bands (about 230 and 300
/// regions); the figure families add patterned fills (harlequin paper, fields, pebbles, bricks and tiles)
/// and extra figures at hard and expert, the busiest rooms, streets and reefs reaching about 550–650.
/// </summary>
public enum Difficulty
{
    Easy,
    Medium,
    Hard,
    Expert,
}
