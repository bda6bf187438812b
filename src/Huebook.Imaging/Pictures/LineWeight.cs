namespace Huebook.Imaging.Pictures;

/// <summary>Stroke widths of the line layer: outlines of main shapes, inner details, and the frame.</summary>
public static class LineWeight
{
    public const double Frame = 3;
    public const double Bold = 2.6;
    public const double Normal = 2.2;
    public const double Fine = 1.6;
}
