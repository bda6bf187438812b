namespace Huebook.Studio.Generators;

/// <summary>The light a landscape is painted in; the story series walks through a whole day, night and the dawn after it.</summary>
public enum TimeOfDay
{
    Morning,
    Noon,
    Evening,
    Night,
    Dawn,
}
