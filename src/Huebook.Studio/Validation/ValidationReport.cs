namespace Huebook.Studio.Validation;

/// <summary>Everything the validator found in one picture file.</summary>
public sealed class ValidationReport(string fileName, IReadOnlyList<ValidationIssue> issues)
{
    public string FileName { get; } = fileName;
    public IReadOnlyList<ValidationIssue> Issues { get; } = issues;
    public int Regions { get; init; }
    public bool HasErrors => Issues.Any(i => i.Severity == IssueSeverity.Error);

    /// <summary>Whether a finding of <paramref name="rule"/> was reported, at any severity.</summary>
    public bool Has(string rule) => Issues.Any(i => i.Rule == rule);
}
