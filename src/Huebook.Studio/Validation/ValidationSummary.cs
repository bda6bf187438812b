namespace Huebook.Studio.Validation;

/// <summary>The closing line of a validation run: files checked, files with an error, and faults of each kind.</summary>
public sealed record ValidationSummary(int Files, int Failed, int Errors, int Warnings)
{
    public static ValidationSummary Of(IReadOnlyCollection<ValidationReport> reports) =>
        new(reports.Count, reports.Count(r => r.HasErrors), reports.Sum(r => r.Errors), reports.Sum(r => r.Warnings));

    public override string ToString() => $"{Files} file(s) checked: {Failed} failed, {Errors} error(s), {Warnings} warning(s).";
}
