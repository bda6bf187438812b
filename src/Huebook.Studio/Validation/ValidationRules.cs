/*
 * Gives each rule one shared string, which ValidationIssue prints in square brackets and
 * ValidationReport.Has compares exactly, case included, so a changed value alters the printed
 * reports too. The values must stay distinct, because Has could not tell apart two rules with the
 * same string.
 */
namespace Huebook.Studio.Validation;

/// <summary>The names of the validator's rules, as printed in reports.</summary>
public static class ValidationRules
{
    public const string Xml = "xml";
    public const string ViewBox = "view-box";
    public const string Layers = "layers";
    public const string MarkerFirst = "marker-first";
    public const string MarkerOutside = "marker-outside";
    public const string MarkerSize = "marker-size";
    public const string MarkersRepeat = "markers-repeat";
    public const string MarkerOnUncoloured = "marker-on-uncoloured";
    public const string RegionTooSmall = "region-too-small";
    public const string OnePieceOutline = "one-piece-outline";
    public const string GroupTransform = "group-transform";
    public const string Gradient = "gradient";
    public const string SpecialImage = "special-image";
    public const string ExternalReference = "external-reference";
    public const string NoNumber = "no-number";
    public const string WhiteRegion = "white-region";
}
