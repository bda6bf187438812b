namespace Huebook.Studio.Validation;

/// <summary>One finding of the validator: which rule, how bad, and a sentence a picture author can act on.</summary>
public sealed record ValidationIssue(IssueSeverity Severity, string Rule, string Message)
{
    public override string ToString() => $"{(Severity == IssueSeverity.Error ? "error" : "warning")} [{Rule}] {Message}";
}
