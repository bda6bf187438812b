namespace Huebook.Studio.Generators;

/// <summary>The light a landscape is painted in; the story series walks through all four.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Evening,
    Night,
}
