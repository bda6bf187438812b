using System.Text;
using System.Xml;
using Huebook.Imaging.Import;
using Huebook.Imaging.RasterImport;
using Huebook.Platform.Vector;

namespace Huebook.Catalogue;

/// <summary>What the user asks of a picture made from a photo.</summary>
public sealed record PictureImportChoice(int Colours = 12, ColourReduction Reduction = ColourReduction.KMeans, bool WholeImage = false);

/// <summary>The picture made from a file, or why none could be made, in words for the user.</summary>
public sealed record PictureImportOutcome(string? Svg, int Regions, string? Problem);

/// <summary>
/// Makes a picture's SVG text from a file of the user's: an SVG illustration through the SVG importer, a PNG or
/// JPEG photo through the raster importer. Pure work for a worker thread: it reads the one file and touches
/// nothing else, so a file that cannot be used leaves everything as it was. Every refusal is a sentence that
/// names the file.
/// </summary>
public static class PictureImport
{
    public static readonly IReadOnlyList<string> Extensions = [".svg", ".png", ".jpg", ".jpeg"];

    /// <summary>A bigger file is refused before it is read: no picture of ours needs one, and reading it would cost memory.</summary>
    public const long MaxFileBytes = 40L * 1024 * 1024;

    public static bool IsImportable(string path) => Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>Imports the file; <paramref name="stage"/> hears what is being done, in words, as it starts.</summary>
    public static PictureImportOutcome Make(string path, PictureImportChoice choice, Action<string> stage, CancellationToken cancel)
    {
        var name = Path.GetFileName(path);
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (!Extensions.Contains(extension))
            return Refuse($"{name} is not an SVG, PNG or JPEG file, so no picture can be made from it.");
        stage($"Reading {name}…");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Refuse($"{name} is not there any more.");
            // An empty length is also what pipes and devices report, whose reading would never end.
            if (info.Length == 0) return Refuse($"{name} is empty.");
            if (info.Length > MaxFileBytes) return Refuse($"{name} is larger than {MaxFileBytes / (1024 * 1024)} MB, too large to make a picture from.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"{name} cannot be read: {e.Message}");
        }
        cancel.ThrowIfCancellationRequested();
        var outcome = extension == ".svg" ? FromSvg(name, bytes, stage) : FromPhoto(name, bytes, choice, stage, cancel);
        if (outcome.Svg is null) return outcome;
        cancel.ThrowIfCancellationRequested();
        // What the colouring view will read back: a picture it cannot open is refused here, not on the overlay later.
        try
        {
            PictureLayout.Import(outcome.Svg);
        }
        catch (SvgImportException e)
        {
            return Refuse($"The picture made from {name} cannot be opened: {e.Message}");
        }
        return outcome;
    }

    static PictureImportOutcome FromSvg(string name, byte[] bytes, Action<string> stage)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Refuse($"{name} is not an SVG file: it is not text.");
        }
        stage("Finding the shapes…");
        try
        {
            var result = SvgImporter.Import(text, new ImportOptions());
            return new PictureImportOutcome(result.Svg, result.Regions, null);
        }
        catch (Exception e) when (e is FormatException or XmlException or SvgImportException or InvalidOperationException or ArgumentException)
        {
            return Refuse($"{name} cannot be made into a picture: {e.Message}");
        }
    }

    static PictureImportOutcome FromPhoto(string name, byte[] bytes, PictureImportChoice choice, Action<string> stage, CancellationToken cancel)
    {
        var png = bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G';
        var jpeg = bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8;
        if (!png && !jpeg) return Refuse($"{name} is not a PNG or JPEG image, whatever its name says.");
        stage("Finding the colours…");
        var clock = new StageClock(done =>
        {
            cancel.ThrowIfCancellationRequested();
            switch (done)
            {
                case "facets": stage("Drawing the borders…"); break;
                case "fit": stage("Placing the numbers…"); break;
            }
        });
        try
        {
            var options = new RasterImportOptions { Colours = Math.Clamp(choice.Colours, 2, 32), Reduction = choice.Reduction, FitWhole = choice.WholeImage, MaxRegions = 300 };
            var result = RasterImporter.Import(bytes, options, clock);
            return new PictureImportOutcome(result.Svg, result.Regions, null);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            return Refuse($"{name} cannot be made into a picture: {e.Message}");
        }
    }

    static PictureImportOutcome Refuse(string problem) => new(null, 0, problem);
}
