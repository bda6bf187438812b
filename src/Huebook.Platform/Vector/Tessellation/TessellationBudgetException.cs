namespace Huebook.Platform.Vector.Tessellation;

/// <summary>A tessellation stopped because it passed one of its budget's limits; the message names it and the figure.</summary>
public sealed class TessellationBudgetException : Exception
{
    public TessellationBudgetException() { }
    public TessellationBudgetException(string message) : base(message) { }
    public TessellationBudgetException(string message, Exception inner) : base(message, inner) { }
    public TessellationBudgetException(TessellationLimit limit, string message) : base(message) => Limit = limit;

    public TessellationLimit Limit { get; }
}
