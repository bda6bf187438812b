namespace Huebook.Studio.Validation;

/// <summary>One finding of the validator: which rule, how bad, and a sentence a picture author can act on.</summary>
public sealed record ValidationIssue(IssueSeverity Severity, string Rule, string Message)
{
    /// <summary>How many faults the line stands for: one, or those a "... and N more" line sums up.</summary>
    public int Faults { get; init; } = 1;

    public override string ToString() => $"{(Severity == IssueSeverity.Error ? "error" : "warning")} [{Rule}] {Message}";
}
