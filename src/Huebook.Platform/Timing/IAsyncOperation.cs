namespace Huebook.Platform.Timing;

/// <summary>
/// Work finishing in the background (a web request); a routine yielding it resumes once it is done. It becomes done
/// on the main thread, through <see cref="Scenes.Engine.Post"/>, which wakes a host that sleeps between frames; so
/// a routine waiting on it needs no frames until then.
/// </summary>
public interface IAsyncOperation
{
    bool isDone { get; }
}
