namespace Huebook.Studio.Validation;

/// <summary>The closing line of a validation run: files checked, files with an error, faults of each kind, and near
/// copies within a category (null when no folder was checked, so none were looked for).</summary>
public sealed record ValidationSummary(int Files, int Failed, int Errors, int Warnings, int? NearCopies = null)
{
    public static ValidationSummary Of(IReadOnlyCollection<ValidationReport> reports) =>
        new(reports.Count, reports.Count(r => r.HasErrors), reports.Sum(r => r.Errors), reports.Sum(r => r.Warnings));

    /// <summary>A run fails on any picture with an error and on any near copy.</summary>
    public bool IsFailure => Failed > 0 || NearCopies > 0;

    public override string ToString() =>
        $"{Files} file(s) checked: {Failed} failed, {Errors} error(s), {Warnings} warning(s)"
        + (NearCopies is { } n ? $", {n} near cop{(n == 1 ? "y" : "ies")}." : ".");
}
