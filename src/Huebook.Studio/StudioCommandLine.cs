/*
 * Builds the command tree and holds the action behind each command. A factory method declares the
 * options, and its action reads them from the ParseResult, checks ranges, does the work through
 * the imaging and studio classes, and returns an exit code. That code is 0 for success, 2 for
 * input the action's own checks refuse, and 1 for work that failed or a picture that does not
 * validate. The actions share no state and write through Out and Err. The import action passes PNG
 * and JPEG files on to ImportRaster, and the validate action lends SignatureOrNull to the
 * similarity check.
 */
using System.CommandLine;
using Huebook.Studio.Catalogue;
using Huebook.Studio.Generators;
using Huebook.Imaging;
using Huebook.Imaging.Import;
using Huebook.Imaging.Pictures;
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
    /// <summary>
    /// Only assembles the tree; no action runs until the caller parses and invokes the result. A
    /// new command can be reached only once its factory is added here.
    /// </summary>
    public static RootCommand Build()
    {
        var root = new RootCommand("Huebook studio: generates the bundled picture catalogue and previews pictures.");
        root.Subcommands.Add(BuildCatalogueCommand());
        root.Subcommands.Add(PreviewCommand());
        root.Subcommands.Add(GenerateCommand());
        root.Subcommands.Add(ContactSheetCommand());
        root.Subcommands.Add(FamilySheetCommand());
        root.Subcommands.Add(ValidateCommand());
        root.Subcommands.Add(ImportCommand());
        root.Subcommands.Add(BenchImportCommand());
        return root;
    }

    // The writers of the invocation (the console unless the caller gives others), so callers can run commands side by side.
    static TextWriter Out(ParseResult result) => result.InvocationConfiguration.Output;

    static TextWriter Err(ParseResult result) => result.InvocationConfiguration.Error;

    /// <summary>
    /// The option objects double as lookup keys: the action passes the same instances to GetValue,
    /// so each must be in the command's initializer and captured by the lambda. The action renders
    /// the whole image before it touches the output path, so a picture that cannot be drawn leaves
    /// an existing PNG as it was.
    /// </summary>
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
            // Both ends are allowed: 16 and 4096 pass, 15 and 4097 return 2. The check comes
            // before any file is read.
            if (pixels is < 16 or > 4096)
            {
                Err(result).WriteLine("--size must be between 16 and 4096.");
                return 2;
            }
            // Declared outside the try so that reading and writing can have separate handlers,
            // each naming the file at fault. The catch returns, so png is assigned whenever the
            // write is reached.
            byte[] png;
            try
            {
                var document = PictureDocument.Load(input.FullName);
                png = PictureRenderer.Render(document, pixels, result.GetValue(coloured), markers: result.GetValue(markers)).EncodePngForViewing();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Err(result).WriteLine($"Cannot draw {input.FullName}: {e.Message}");
                return 1;
            }
            // FormatException is missing from this filter because the bytes are finished by now
            // and only the file system can refuse them. An existing file is overwritten.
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

    /// <summary>
    /// The action is a thin shell around CatalogueBuilder.Build, which gets the folder, the seed
    /// and the output writer; what remains here is turning its exceptions into messages and exit
    /// code 1.
    /// </summary>
    static Command BuildCatalogueCommand()
    {
        var output = new Option<DirectoryInfo>("--out") { Description = "Content folder to write (manifest.json, pictures/, previews/, icons/, promotions/).", Required = true };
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
                // The filter requires every inner exception to be an InvalidOperationException, so
                // a single one of another kind lets the whole aggregate pass through uncaught.
                // Here each failure gets its own line rather than only the first.
                foreach (var inner in e.InnerExceptions) Err(result).WriteLine($"Cannot build the catalogue: {inner.Message}");
                return 1;
            }
        });
        return command;
    }

    static Command GenerateCommand()
    {
        // The help text reads the registry when the command is built, so a family added there is
        // listed without a change here.
        var family = new Option<string>("--family")
        {
            Description = "Picture family: " + string.Join(", ", GeneratorRegistry.All.Select(g => g.Family)) + ".",
            Required = true,
        };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the picture.", DefaultValueFactory = _ => 1 };
        var difficulty = new Option<Difficulty>("--difficulty") { Description = "Easy, Medium, Hard or Expert (most families draw finer detail at each step; landscapes and gardens treat the last two as Medium).", DefaultValueFactory = _ => Difficulty.Easy };
        var output = new Option<DirectoryInfo>("--out") { Description = "Folder to write NAME.svg, NAME.png and NAME_coloured.png into.", Required = true };
        // Nullable and without a default, so the action can tell an absent option from a given
        // number.
        var regions = new Option<int?>("--regions")
        {
            Description = "About how many regions the stress family draws (100 to 20000), for benchmarks.",
        };
        var command = new Command("generate", "Generates one picture of a family, with its previews, for a look at the family.")
        {
            family, seed, difficulty, output, regions,
        };
        // Checks come first, then the folder, then the picture, then the three files. A refused
        // argument therefore creates no folder, and a picture that cannot be built leaves no files
        // of its own.
        command.SetAction(result =>
        {
            var generator = GeneratorRegistry.Find(result.GetValue(family)!);
            if (generator is null)
            {
                Err(result).WriteLine($"Unknown family '{result.GetValue(family)}'.");
                return 2;
            }
            // The pattern matches only when --regions was given. Without it, the stress family
            // runs with the generator the registry returned.
            if (result.GetValue(regions) is { } count)
            {
                // The option is refused for other families rather than ignored, and 100 and 20000
                // are themselves allowed.
                if (generator is not StressGenerator || count is < 100 or > 20_000)
                {
                    Err(result).WriteLine("--regions goes with --family stress, between 100 and 20000.");
                    return 2;
                }
                // A new generator carries the count, which leaves the one from the registry
                // unchanged.
                generator = new StressGenerator { Regions = count };
            }
            var folder = result.GetValue(output)!;
            // Does nothing when the folder already exists, so several pictures can go into one
            // folder.
            folder.Create();
            // The stem keeps runs apart: stress with 5000 regions and seed 1 gives stress_5000_1,
            // while other families end in the lower-case difficulty, as in FAMILY_1_easy. Runs
            // with the same stem overwrite each other's files.
            var stem = generator is StressGenerator stress
                ? $"stress_{stress.Regions}_{result.GetValue(seed)}"
                : $"{generator.Family}_{result.GetValue(seed)}_{result.GetValue(difficulty).ToString().ToLowerInvariant()}";
            BuiltPicture built;
            try
            {
                // A new SeededRandom for the run makes the seed the starting point of the picture,
                // independent of anything drawn earlier.
                var artwork = generator.Generate(new SeededRandom(result.GetValue(seed)), result.GetValue(difficulty));
                // The stress family brings its own smallest diameter, while the others use the
                // builder's.
                built = PictureBuilder.Build(artwork, generator is StressGenerator ? StressGenerator.MinDiameter : PictureBuilder.MinDiameter);
            }
            catch (InvalidOperationException e)
            {
                Err(result).WriteLine($"Cannot build {stem}: {e.Message}");
                return 1;
            }
            var svg = PictureSvgWriter.Write(built);
            File.WriteAllText(Path.Combine(folder.FullName, stem + ".svg"), svg);
            // The previews are drawn from the parsed SVG text rather than from the built picture,
            // so they show what a reader of the written file gets.
            var document = PictureDocument.Parse(svg);
            // Line art gets by with 16 grey levels, which keeps the file small; the coloured
            // version below needs the three colour channels.
            File.WriteAllBytes(Path.Combine(folder.FullName, stem + ".png"), PictureRenderer.Render(document, 512, false).EncodePngGrey());
            File.WriteAllBytes(Path.Combine(folder.FullName, stem + "_coloured.png"), PictureRenderer.Render(document, 512, true).EncodePngRgb());
            // The size is an integer division of the character count, so it rounds down: 10000
            // characters print as 9 KB.
            Out(result).WriteLine($"{stem}: {built.Regions.Count} regions, {built.PaletteHex.Count} colours, {svg.Length / 1024} KB");
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Pictures that cannot be read or drawn are left out of the sheet with a message, and the exit
    /// code does not count them.
    /// </summary>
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
            // A pictures subfolder takes precedence: when it exists, SVG files beside it are not
            // shown. Neither search goes into deeper folders.
            var files = Directory.Exists(pictures) ? Directory.GetFiles(pictures, "*.svg") : Directory.GetFiles(root.FullName, "*.svg");
            // The file system promises no order, so the paths are sorted, and ordinally so that
            // the culture of the machine does not change the sheet.
            Array.Sort(files, StringComparer.Ordinal);
            var size = result.GetValue(cell);
            // Two refusals share this branch. With both at once, the message is about the missing
            // pictures.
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
                    // Reached only after both the load and the trial drawing succeeded, so this
                    // list can be shorter than the list of files.
                    documents.Add(document);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                {
                    Err(result).WriteLine($"Skipping {file}: {e.Message}");
                }
            }
            // The count passed on is capped at four: 3 documents pass 3, and 10 pass 4.
            var sheet = ContactSheet.Compose(documents, size, Math.Min(4, documents.Count), result.GetValue(coloured));
            File.WriteAllBytes(result.GetValue(output)!.FullName, sheet.EncodePngForViewing());
            return 0;
        });
        return command;
    }

    /// <summary>
    /// Draws seeds 1 to --seeds in parallel, then prints and composes in seed order on one thread.
    /// A seed that cannot be built costs only its own picture: the rest are still drawn, but the
    /// exit code becomes 1.
    /// </summary>
    static Command FamilySheetCommand()
    {
        var family = new Option<string>("--family") { Description = "Picture family to show.", Required = true };
        var seeds = new Option<int>("--seeds") { Description = "How many seeds (1, 2, ...) to draw.", DefaultValueFactory = _ => 8 };
        var difficulty = new Option<Difficulty>("--difficulty") { Description = "Easy, Medium, Hard or Expert.", DefaultValueFactory = _ => Difficulty.Easy };
        var output = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var cell = new Option<int>("--cell") { Description = "Size of each picture in pixels.", DefaultValueFactory = _ => 256 };
        var coloured = new Option<bool>("--coloured") { Description = "Show the pictures coloured." };
        var command = new Command("family-sheet", "Draws one family at several seeds on one sheet, with each picture's region count.")
        {
            family, seeds, difficulty, output, cell, coloured,
        };
        command.SetAction(result =>
        {
            var generator = GeneratorRegistry.Find(result.GetValue(family)!);
            var count = result.GetValue(seeds);
            var size = result.GetValue(cell);
            if (generator is null || count is < 1 or > 64 || size is < 32 or > 1024)
            {
                Err(result).WriteLine(generator is null ? $"Unknown family '{result.GetValue(family)}'." : "--seeds must be 1 to 64 and --cell 32 to 1024.");
                return 2;
            }
            // One slot per seed, written by index: parallel iterations never touch the same
            // element, and the results stay in seed order whichever finishes first. A failed seed
            // leaves its slot here null.
            var documents = new PictureDocument[count];
            var lines = new string[count];
            // Iterations only ever set this to true, and it is read after Parallel.For has
            // returned, so it needs no lock.
            var failed = false;
            Parallel.For(0, count, i =>
            {
                try
                {
                    // The index starts at 0 and the seeds at 1, so index 7 draws seed 8. One
                    // generator serves all iterations, so Generate must bear concurrent calls on
                    // the same instance; the random source is separate for each.
                    var built = PictureBuilder.Build(generator.Generate(new SeededRandom((ulong)i + 1), result.GetValue(difficulty)));
                    documents[i] = PictureDocument.Parse(PictureSvgWriter.Write(built));
                    lines[i] = $"seed {i + 1}: {built.Regions.Count} regions, {built.PaletteHex.Count} colours";
                }
                catch (InvalidOperationException e)
                {
                    // Every iteration that ends normally fills its line, so the printing below has
                    // one entry per seed. Exceptions of other types are not recorded here;
                    // Parallel.For rethrows them in an AggregateException.
                    lines[i] = $"seed {i + 1}: cannot build: {e.Message}";
                    failed = true;
                }
            });
            foreach (var line in lines) Out(result).WriteLine(line);
            // Removes the empty slots and closes the gaps: if seed 2 of 3 failed, seed 3 becomes
            // the second entry.
            var drawn = documents.Where(d => d is not null).ToList();
            // With nothing drawn, no file is written and the printed lines are the only result.
            if (drawn.Count > 0)
                File.WriteAllBytes(result.GetValue(output)!.FullName,
                    ContactSheet.Compose(drawn, size, Math.Min(4, drawn.Count), result.GetValue(coloured)).EncodePngForViewing());
            return failed ? 1 : 0;
        });
        return command;
    }

    /// <summary>
    /// Validates every file, then for a folder also compares the pictures with each other. Both
    /// results go into one summary, which decides the exit code.
    /// </summary>
    static Command ValidateCommand()
    {
        var target = new Argument<string>("path") { Description = "Picture SVG, or a folder whose *.svg files (in any subfolder) to check." };
        var quiet = new Option<bool>("--quiet") { Description = "Print only files with findings, and the summary." };
        var command = new Command("validate", "Checks pictures against the rules the app relies on; exits with 1 when any has an error.") { target, quiet };
        command.SetAction(result =>
        {
            var path = result.GetValue(target)!;
            // A folder is searched to any depth and sorted ordinally for a stable report. A single
            // file is taken whatever its extension.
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
            // An empty folder is refused rather than passed, so a wrong path in a script does not
            // look like a successful check.
            if (files.Length == 0)
            {
                Err(result).WriteLine($"No pictures in {path}.");
                return 2;
            }
            // ToList matters: the reports are gone through twice, for printing and for the
            // summary, and a lazy query would validate every file again.
            var reports = files.Select(PictureValidator.ValidateFile).ToList();
            foreach (var report in reports)
            {
                // Quiet hides only reports without any issue. A file whose issues are not errors
                // is still printed, marked ok.
                if (report.Issues.Count == 0 && result.GetValue(quiet)) continue;
                Out(result).WriteLine($"{report.FileName}: {(report.HasErrors ? "FAILED" : "ok")}, {report.Regions} regions");
                foreach (var issue in report.Issues) Out(result).WriteLine($"  {issue}");
            }
            // Null means the comparison was not made, as for a single file; 0 means it was made
            // and found nothing.
            int? copies = null;
            if (Directory.Exists(path))
            {
                // Near copies within a category: the same layout told twice is a finding like any other error.
                copies = 0;
                foreach (var copy in SimilarityCheck.Find(SimilarityCheck.GroupsOf(path, files), SignatureOrNull))
                {
                    // Near copies are printed under --quiet too, since they are findings.
                    Out(result).WriteLine($"near copy in {copy.Group}: {copy.First} and {copy.Second} (line-art overlap {copy.Score:0.00}, limit {SimilarityCheck.Threshold:0.00})");
                    copies++;
                }
            }
            var summary = ValidationSummary.Of(reports) with { NearCopies = copies };
            Out(result).WriteLine(summary);
            return summary.IsFailure ? 1 : 0;
        });
        return command;
    }

    /// <summary>
    /// The PNG and JPEG half of the import command. The framing options arrive with reduction, crop
    /// and fit already set; the colour and region limits come separately and are checked here
    /// before the file is opened.
    /// </summary>
    static int ImportRaster(ParseResult result, FileInfo input, FileInfo target, int colours, int regions, Huebook.Imaging.RasterImport.RasterImportOptions framing)
    {
        if (colours < 2 || regions is < 2 or > 5000 || framing.CropAt is < 0 or > 1)
        {
            Err(result).WriteLine("A raster import needs --colours of at least 2, --regions between 2 and 5000 and --crop-at between 0 and 1.");
            return 2;
        }
        Huebook.Imaging.RasterImport.RasterImportResult imported;
        try
        {
            // The with expression makes a copy that adds the two checked limits and keeps the
            // caller's other settings.
            imported = Huebook.Imaging.RasterImport.RasterImporter.Import(File.ReadAllBytes(input.FullName),
                framing with { Colours = colours, MaxRegions = regions });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Err(result).WriteLine($"Cannot import {input.FullName}: {e.Message}");
            return 1;
        }
        // Written before it is validated, so a picture with errors stays on disk for inspection
        // while the exit code is 1.
        try
        {
            File.WriteAllText(target.FullName, imported.Svg);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Err(result).WriteLine($"Cannot write {target.FullName}: {e.Message}");
            return 1;
        }
        // Checks the text in memory, not the file just written.
        var report = PictureValidator.Validate(imported.Svg, target.Name);
        foreach (var issue in report.Issues) Out(result).WriteLine($"  {issue}");
        Out(result).WriteLine($"Wrote {target.FullName}: {imported.Regions} regions, {imported.Colours} colours; {(report.HasErrors ? "it does not validate" : "it validates")}.");
        return report.HasErrors ? 1 : 0;
    }

    /// <summary>
    /// Everything that is not the import is kept outside the stopwatch: the photo is made and
    /// encoded before it starts, and validation comes after it is read.
    /// </summary>
    static Command BenchImportCommand()
    {
        var megapixels = new Option<double>("--megapixels") { Description = "Size of the made-up photo.", DefaultValueFactory = _ => 12 };
        var regions = new Option<int>("--regions") { Description = "Regions wanted.", DefaultValueFactory = _ => 300 };
        var method = new Option<string>("--method") { Description = "How the colours are reduced, kmeans or median-cut.", DefaultValueFactory = _ => "kmeans" };
        // The parser refuses other values, so the action can compare with median-cut alone and
        // take the rest as kmeans.
        method.AcceptOnlyFromAmong("kmeans", "median-cut");
        var command = new Command("bench-import", "Times the raster import of a made-up photo (PNG in memory) and prints the figures.") { megapixels, regions, method };
        command.SetAction(result =>
        {
            var mp = result.GetValue(megapixels);
            if (mp < 0.1 || mp * 1e6 > Huebook.Platform.Graphics.ImageLimits.MaxPixels) { Err(result).WriteLine($"--megapixels must be 0.1 to {Huebook.Platform.Graphics.ImageLimits.MaxPixels / 1e6:0.#}."); return 2; }
            // For a 4:3 image the area is width * width * 3 / 4, solved here for the width: 12
            // megapixels give the root of 16000000, so 4000 wide and 3000 high.
            var width = (int)Math.Sqrt(mp * 1e6 * 4 / 3);
            var height = (int)(width * 0.75);
            // The fixed seed gives the same photo for the same size, which makes timings
            // comparable between runs.
            var png = RasterImport.PhotoFixture.Make(width, height, 7).EncodePngRgb();
            // Collects what making the photo left behind, so that this garbage is less likely to
            // be collected during the timed import.
            GC.Collect();
            var stages = new Huebook.Imaging.RasterImport.StageClock();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var imported = Huebook.Imaging.RasterImport.RasterImporter.Import(png, new Huebook.Imaging.RasterImport.RasterImportOptions
            {
                Colours = 16,
                MaxRegions = result.GetValue(regions),
                Reduction = result.GetValue(method) == "median-cut" ? Huebook.Imaging.RasterImport.ColourReduction.MedianCut : Huebook.Imaging.RasterImport.ColourReduction.KMeans,
            }, stages);
            var seconds = clock.Elapsed.TotalSeconds;
            // The peak covers the process since its start, so making and encoding the photo count
            // towards it as well.
            var peak = System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
            var valid = !PictureValidator.Validate(imported.Svg, "bench.svg").HasErrors;
            // The cast makes the product a double, so a large image cannot overflow int.
            Out(result).WriteLine($"import of a {width} x {height} ({width * (double)height / 1e6:0.0} MP) PNG: {seconds:0.00} s, {imported.Regions} regions, {imported.Colours} colours, peak working set {peak:0} MB, {(valid ? "valid" : "NOT valid")}");
            Out(result).WriteLine($"  stages: {stages}");
            return valid ? 0 : 1;
        });
        return command;
    }

    /// <summary>
    /// Passed to SimilarityCheck.Find as the way to get a file's signature. It loads the file again
    /// and turns read and format errors into null, so one bad file does not end the comparison.
    /// </summary>
    static SimilarityCheck.Signature? SignatureOrNull(string file)
    {
        try
        {
            return SimilarityCheck.SignatureOf(PictureDocument.Load(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // The validator has already reported why the file does not read.
            return null;
        }
    }

    /// <summary>
    /// One command with two paths, chosen by file extension. Both write the picture, validate the
    /// text and report alike, but --min-size is used only for SVG, and --regions, --method,
    /// --crop-at and --fit only for raster images.
    /// </summary>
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
        var regions = new Option<int>("--regions")
        {
            Description = "For a PNG or JPEG: about how many regions the picture may have at most.",
            DefaultValueFactory = _ => 300,
        };
        var method = new Option<string>("--method")
        {
            Description = "For a PNG or JPEG: how the colours are reduced, kmeans or median-cut.",
            DefaultValueFactory = _ => "kmeans",
        };
        method.AcceptOnlyFromAmong("kmeans", "median-cut");
        var cropAt = new Option<double>("--crop-at")
        {
            Description = "For a PNG or JPEG that is not square: where the square is cut along the longer side, 0 (left or top) to 1 (right or bottom).",
            DefaultValueFactory = _ => 0.5,
        };
        var fit = new Option<bool>("--fit") { Description = "For a PNG or JPEG: keep the whole image on a white margin instead of cutting a square." };
        var command = new Command("import",
            "Turns a flat-colour SVG, or a photo or raster artwork (PNG, JPEG), into a picture: regions without overlap, merged specks, reduced colours, outlines and markers.")
        {
            file, output, colours, minSize, regions, method, cropAt, fit,
        };
        command.SetAction(result =>
        {
            var input = result.GetValue(file)!;
            var target = result.GetValue(output)!;
            // Lower-cased so that PHOTO.JPG counts as a JPEG. Any other extension, or none, is
            // read as SVG text.
            var extension = input.Extension.ToLowerInvariant();
            // Raster colours are capped rather than refused: --colours 50 becomes 32. Values below
            // 2 are left for ImportRaster to refuse.
            if (extension is ".png" or ".jpg" or ".jpeg")
                return ImportRaster(result, input, target, Math.Min(32, result.GetValue(colours)), result.GetValue(regions),
                    new Huebook.Imaging.RasterImport.RasterImportOptions
                    {
                        Reduction = result.GetValue(method) == "median-cut" ? Huebook.Imaging.RasterImport.ColourReduction.MedianCut : Huebook.Imaging.RasterImport.ColourReduction.KMeans,
                        CropAt = result.GetValue(cropAt),
                        FitWhole = result.GetValue(fit),
                    });
            var options = new ImportOptions { MaxColours = result.GetValue(colours), MinRegionDiameter = result.GetValue(minSize) };
            // These limits hold for the SVG path alone, which accepts a single colour and up to
            // 64, and a smallest size of 0.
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
            // Printed before the write, so the user learns what was dropped or merged even when
            // the target cannot be written.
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
            // An imported picture with errors has been written all the same; the exit code tells
            // scripts not to rely on it.
            return report.HasErrors ? 1 : 0;
        });
        return command;
    }
}
