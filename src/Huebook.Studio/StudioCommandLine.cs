using System.CommandLine;
using Huebook.Studio.Catalogue;
using Huebook.Studio.Generators;
using Huebook.Studio.Import;
using Huebook.Studio.Pictures;
using Huebook.Studio.Validation;

namespace Huebook.Studio;

/// <summary>
/// The studio's commands: build-catalogue (the bundled catalogue from a seed), preview (one picture as
/// PNG), generate (one picture of a family, for a look), contact-sheet (a folder of pictures on one image),
/// validate (the rules the app relies on, for one file or a folder) and import (an outside flat-colour SVG).
/// </summary>
public static class StudioCommandLine
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Huebook studio: generates the bundled picture catalogue and previews pictures.");
        root.Subcommands.Add(BuildCatalogueCommand());
        root.Subcommands.Add(PreviewCommand());
        root.Subcommands.Add(GenerateCommand());
        root.Subcommands.Add(ContactSheetCommand());
        root.Subcommands.Add(ValidateCommand());
        root.Subcommands.Add(ImportCommand());
        return root;
    }

    // The writers of the invocation (the console unless the caller gives others), so callers can run commands side by side.
    static TextWriter Out(ParseResult result) => result.InvocationConfiguration.Output;

    static TextWriter Err(ParseResult result) => result.InvocationConfiguration.Error;

    static Command PreviewCommand()
    {
        var file = new Argument<FileInfo>("file") { Description = "Picture SVG to draw." };
        var previewOut = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var coloured = new Option<bool>("--coloured") { Description = "Fill every region with its colour instead of drawing line art only." };
        var size = new Option<int>("--size") { Description = "Width and height of the image in pixels.", DefaultValueFactory = _ => 512 };
        var markers = new Option<bool>("--markers") { Description = "Also draw the number markers, to check where the numbers go." };
        var preview = new Command("preview", "Draws a picture SVG as a PNG (line art, or coloured).") { file, previewOut, coloured, size, markers };
        preview.SetAction(result =>
        {
            var input = result.GetValue(file)!;
            var output = result.GetValue(previewOut)!;
            var pixels = result.GetValue(size);
            if (pixels is < 16 or > 4096)
            {
                Err(result).WriteLine("--size must be between 16 and 4096.");
                return 2;
            }
            byte[] png;
            try
            {
                var document = PictureDocument.Load(input.FullName);
                png = PictureRenderer.Render(document, pixels, result.GetValue(coloured), markers: result.GetValue(markers)).EncodePngRgba();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Err(result).WriteLine($"Cannot draw {input.FullName}: {e.Message}");
                return 1;
            }
            try
            {
                File.WriteAllBytes(output.FullName, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Err(result).WriteLine($"Cannot write {output.FullName}: {e.Message}");
                return 1;
            }
            Out(result).WriteLine($"Wrote {output.FullName}");
            return 0;
        });
        return preview;
    }

    static Command BuildCatalogueCommand()
    {
        var output = new Option<DirectoryInfo>("--out") { Description = "Content folder to write (manifest.json, pictures/, previews/, icons/).", Required = true };
        var seed = new Option<ulong>("--seed") { Description = "Catalogue seed; the same seed always writes the same files.", DefaultValueFactory = _ => 2026 };
        var command = new Command("build-catalogue", "Generates the bundled starter catalogue into a content folder.") { output, seed };
        command.SetAction(result =>
        {
            var folder = result.GetValue(output)!;
            try
            {
                CatalogueBuilder.Build(folder.FullName, result.GetValue(seed), Out(result));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Err(result).WriteLine($"Cannot write the catalogue to {folder.FullName}: {e.Message}");
                return 1;
            }
            catch (AggregateException e) when (e.InnerExceptions.All(i => i is InvalidOperationException))
            {
                foreach (var inner in e.InnerExceptions) Err(result).WriteLine($"Cannot build the catalogue: {inner.Message}");
                return 1;
            }
        });
        return command;
    }

    static Command GenerateCommand()
    {
        var family = new Option<string>("--family")
        {
            Description = "Picture family: " + string.Join(", ", GeneratorRegistry.All.Select(g => g.Family)) + ".",
            Required = true,
        };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the picture.", DefaultValueFactory = _ => 1 };
        var difficulty = new Option<Difficulty>("--difficulty") { Description = "Easy, Medium, Hard or Expert (glass, stars and mandala draw finer detail; other families treat the last two as Medium).", DefaultValueFactory = _ => Difficulty.Easy };
        var output = new Option<DirectoryInfo>("--out") { Description = "Folder to write NAME.svg, NAME.png and NAME_coloured.png into.", Required = true };
        var regions = new Option<int?>("--regions")
        {
            Description = "About how many regions the stress family draws (100 to 20000), for benchmarks.",
        };
        var command = new Command("generate", "Generates one picture of a family, with its previews, for a look at the family.")
        {
            family, seed, difficulty, output, regions,
        };
        command.SetAction(result =>
        {
            var generator = GeneratorRegistry.Find(result.GetValue(family)!);
            if (generator is null)
            {
                Err(result).WriteLine($"Unknown family '{result.GetValue(family)}'.");
                return 2;
            }
            if (result.GetValue(regions) is { } count)
            {
                if (generator is not StressGenerator || count is < 100 or > 20_000)
                {
                    Err(result).WriteLine("--regions goes with --family stress, between 100 and 20000.");
                    return 2;
                }
                generator = new StressGenerator { Regions = count };
            }
            var folder = result.GetValue(output)!;
            folder.Create();
            var stem = generator is StressGenerator stress
                ? $"stress_{stress.Regions}_{result.GetValue(seed)}"
                : $"{generator.Family}_{result.GetValue(seed)}_{result.GetValue(difficulty).ToString().ToLowerInvariant()}";
            BuiltPicture built;
            try
            {
                var artwork = generator.Generate(new SeededRandom(result.GetValue(seed)), result.GetValue(difficulty));
                built = PictureBuilder.Build(artwork, generator is StressGenerator ? StressGenerator.MinDiameter : PictureBuilder.MinDiameter);
            }
            catch (InvalidOperationException e)
            {
                Err(result).WriteLine($"Cannot build {stem}: {e.Message}");
                return 1;
            }
            var svg = PictureSvgWriter.Write(built);
            File.WriteAllText(Path.Combine(folder.FullName, stem + ".svg"), svg);
            var document = PictureDocument.Parse(svg);
            File.WriteAllBytes(Path.Combine(folder.FullName, stem + ".png"), PictureRenderer.Render(document, 512, false).EncodePngGrey());
            File.WriteAllBytes(Path.Combine(folder.FullName, stem + "_coloured.png"), PictureRenderer.Render(document, 512, true).EncodePngRgb());
            Out(result).WriteLine($"{stem}: {built.Regions.Count} regions, {built.PaletteHex.Count} colours, {svg.Length / 1024} KB");
            return 0;
        });
        return command;
    }

    static Command ContactSheetCommand()
    {
        var folder = new Argument<DirectoryInfo>("folder") { Description = "Folder whose *.svg pictures (also in pictures/) to show." };
        var output = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var coloured = new Option<bool>("--coloured") { Description = "Show the pictures coloured." };
        var cell = new Option<int>("--cell") { Description = "Size of each picture in pixels.", DefaultValueFactory = _ => 256 };
        var command = new Command("contact-sheet", "Draws every picture of a folder on one sheet.") { folder, output, coloured, cell };
        command.SetAction(result =>
        {
            var root = result.GetValue(folder)!;
            var pictures = Path.Combine(root.FullName, "pictures");
            var files = Directory.Exists(pictures) ? Directory.GetFiles(pictures, "*.svg") : Directory.GetFiles(root.FullName, "*.svg");
            Array.Sort(files, StringComparer.Ordinal);
            var size = result.GetValue(cell);
            if (files.Length == 0 || size is < 32 or > 1024)
            {
                Err(result).WriteLine(files.Length == 0 ? $"No pictures in {root.FullName}." : "--cell must be between 32 and 1024.");
                return 2;
            }
            var documents = new List<PictureDocument>();
            foreach (var file in files)
            {
                try
                {
                    var document = PictureDocument.Load(file);
                    // Drawn once small here so a file that reads but cannot be drawn is skipped too.
                    PictureRenderer.Render(document, 16, coloured: true);
                    documents.Add(document);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                {
                    Err(result).WriteLine($"Skipping {file}: {e.Message}");
                }
            }
            var sheet = ContactSheet.Compose(documents, size, Math.Min(4, documents.Count), result.GetValue(coloured));
            File.WriteAllBytes(result.GetValue(output)!.FullName, sheet.EncodePngRgb());
            return 0;
        });
        return command;
    }

    static Command ValidateCommand()
    {
        var target = new Argument<string>("path") { Description = "Picture SVG, or a folder whose *.svg files (in any subfolder) to check." };
        var quiet = new Option<bool>("--quiet") { Description = "Print only files with findings, and the summary." };
        var command = new Command("validate", "Checks pictures against the rules the app relies on; exits with 1 when any has an error.") { target, quiet };
        command.SetAction(result =>
        {
            var path = result.GetValue(target)!;
            string[] files;
            if (Directory.Exists(path))
                files = Directory.GetFiles(path, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
            else if (File.Exists(path))
                files = [path];
            else
            {
                Err(result).WriteLine($"No file or folder {path}.");
                return 2;
            }
            if (files.Length == 0)
            {
                Err(result).WriteLine($"No pictures in {path}.");
                return 2;
            }
            var reports = files.Select(PictureValidator.ValidateFile).ToList();
            foreach (var report in reports)
            {
                if (report.Issues.Count == 0 && result.GetValue(quiet)) continue;
                Out(result).WriteLine($"{report.FileName}: {(report.HasErrors ? "FAILED" : "ok")}, {report.Regions} regions");
                foreach (var issue in report.Issues) Out(result).WriteLine($"  {issue}");
            }
            var summary = ValidationSummary.Of(reports);
            Out(result).WriteLine(summary);
            return summary.Failed > 0 ? 1 : 0;
        });
        return command;
    }

    static Command ImportCommand()
    {
        var file = new Argument<FileInfo>("file") { Description = "Flat-colour SVG illustration to import." };
        var output = new Option<FileInfo>("--out") { Description = "Picture SVG to write.", Required = true };
        var colours = new Option<int>("--colours") { Description = "Most palette colours the picture may use.", DefaultValueFactory = _ => 16 };
        var minSize = new Option<double>("--min-size")
        {
            Description = "Smallest circle (in units of the 512-unit picture) a region must hold; smaller regions are merged.",
            DefaultValueFactory = _ => 6,
        };
        var command = new Command("import", "Turns a flat-colour SVG into a picture: regions without overlap, merged specks, reduced colours, outlines and markers.")
        {
            file, output, colours, minSize,
        };
        command.SetAction(result =>
        {
            var input = result.GetValue(file)!;
            var target = result.GetValue(output)!;
            var options = new ImportOptions { MaxColours = result.GetValue(colours), MinRegionDiameter = result.GetValue(minSize) };
            if (options.MaxColours is < 1 or > 64 || options.MinRegionDiameter is < 0 or > 100)
            {
                Err(result).WriteLine("--colours must be between 1 and 64 and --min-size between 0 and 100.");
                return 2;
            }
            ImportResult imported;
            try
            {
                imported = SvgImporter.Import(File.ReadAllText(input.FullName), options);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Err(result).WriteLine($"Cannot import {input.FullName}: {e.Message}");
                return 1;
            }
            foreach (var line in imported.Dropped) Out(result).WriteLine($"dropped: {line}");
            foreach (var line in imported.Merged) Out(result).WriteLine($"merged: {line}");
            try
            {
                File.WriteAllText(target.FullName, imported.Svg);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Err(result).WriteLine($"Cannot write {target.FullName}: {e.Message}");
                return 1;
            }
            var report = PictureValidator.Validate(imported.Svg, target.Name);
            foreach (var issue in report.Issues) Out(result).WriteLine($"  {issue}");
            Out(result).WriteLine($"Wrote {target.FullName}: {imported.Regions} regions, {imported.Colours} colours; {(report.HasErrors ? "it does not validate" : "it validates")}.");
            return report.HasErrors ? 1 : 0;
        });
        return command;
    }
}
