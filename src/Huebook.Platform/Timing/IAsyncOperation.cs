namespace Huebook.Platform.Timing;

/// <summary>Work finishing in the background (a web request); a routine yielding it resumes once it is done.</summary>
public interface IAsyncOperation
{
    bool isDone { get; }
}
