namespace Huebook.Studio.Validation;

/// <summary>Everything the validator found in one picture file.</summary>
public sealed class ValidationReport(string fileName, IReadOnlyList<ValidationIssue> issues)
{
    public string FileName { get; } = fileName;
    public IReadOnlyList<ValidationIssue> Issues { get; } = issues;

    /// <summary>The regions the app numbers when it opens the picture.</summary>
    public int Regions { get; init; }

    public bool HasErrors => Issues.Any(i => i.Severity == IssueSeverity.Error);

    /// <summary>Faults found, also those left unprinted after the first few of a rule.</summary>
    public int Errors => Issues.Where(i => i.Severity == IssueSeverity.Error).Sum(i => i.Faults);

    public int Warnings => Issues.Where(i => i.Severity == IssueSeverity.Warning).Sum(i => i.Faults);

    /// <summary>Whether a finding of <paramref name="rule"/> was reported, at any severity.</summary>
    public bool Has(string rule) => Issues.Any(i => i.Rule == rule);
}
