namespace Huebook.Studio.Validation;

/// <summary>How much a finding matters: an error breaks the picture in the app, a warning only spoils it.</summary>
public enum IssueSeverity
{
    Warning,
    Error,
}
