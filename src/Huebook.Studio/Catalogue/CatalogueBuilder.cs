using System.Collections.Concurrent;
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Studio.Generators;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;

namespace Huebook.Studio.Catalogue;

/// <summary>
/// Generates a content folder from a <see cref="CataloguePlan"/>: every picture's SVG and line-art
/// preview, the category icons and manifest.json. The same seed always writes the same bytes.
/// </summary>
public static class CatalogueBuilder
{
    /// <summary>Region counts that fit each difficulty.</summary>
    public static (int Min, int Max) RegionRange(Difficulty difficulty) => difficulty switch
    {
        Difficulty.Easy => (40, 120),
        Difficulty.Medium => (40, 400),
        Difficulty.Hard => (200, 900),
        _ => (450, 1600),
    };

    /// <summary>The files of one picture, as they are written.</summary>
    public sealed record PictureFiles(PlannedPicture Picture, string Svg, byte[] Preview, int Regions, int Colours);

    const int Attempts = 8;
    const int PromotionSize = 512;
    static readonly string[] Folders = ["pictures", "previews", "icons", "promotions"];

    public static PictureFiles BuildPicture(PlannedPicture planned, ulong seed)
    {
        var (min, max) = RegionRange(planned.Difficulty);
        Artwork artwork;
        BuiltPicture built;
        var attempt = 0;
        while (true)
        {
            artwork = planned.Draw(attempt);
            built = PictureBuilder.Build(artwork);
            // A draw whose palette runs past sixteen colours is drawn again as well.
            if (built.Regions.Count >= min && built.Regions.Count <= max && built.PaletteHex.Count <= 16) break;
            if (++attempt == Attempts)
                throw new InvalidOperationException(
                    $"{planned.Stem} has {built.Regions.Count} regions and {built.PaletteHex.Count} colours after {Attempts} draws; a {planned.Difficulty} picture needs {min} to {max} regions and at most 16 colours.");
        }
        CheckPalette(planned, built);
        string svg;
        if (planned.IsSpecial)
        {
            var plain = PictureDocument.Parse(PictureSvgWriter.Write(built));
            var painted = SpecialPainter.Paint(plain, artwork, new SeededRandom(seed).Fork("painting " + planned.Stem));
            svg = PictureSvgWriter.Write(built, painted.EncodePngRgb());
        }
        else
        {
            svg = PictureSvgWriter.Write(built);
        }
        var document = PictureDocument.Parse(svg);
        var preview = PictureRenderer.Render(document, 512, coloured: false).EncodePngGrey();
        return new PictureFiles(planned, svg, preview, built.Regions.Count, built.PaletteHex.Count);
    }

    /// <summary>
    /// The catalogue's palette rules: 6 to 16 colours, and no pure black or white region (the app fills
    /// those by itself and gives them no number).
    /// </summary>
    static void CheckPalette(PlannedPicture planned, BuiltPicture built)
    {
        var colours = built.PaletteHex.Count;
        if (colours is < 6 or > 16)
            throw new InvalidOperationException($"{planned.Stem} uses {colours} palette colours; 6 to 16 are wanted.");
        foreach (var region in built.Regions)
        {
            var stops = region.Paint is LinearPaint g ? g.Stops : [region.Paint.PaletteColour];
            if (stops.Any(c => c == Rgb.White || c == Rgb.Black))
                throw new InvalidOperationException($"{planned.Stem} fills a region with {region.Paint.PaletteColour}, which the app fills by itself.");
        }
    }

    /// <summary>
    /// Writes the whole catalogue into <paramref name="folder"/>, reporting progress to <paramref name="log"/>; returns
    /// the files of every picture in plan order, with the region count the build reports for each.
    /// </summary>
    public static IReadOnlyList<PictureFiles> Build(string folder, ulong seed, TextWriter log)
    {
        var plan = CataloguePlan.Create(seed);
        foreach (var sub in Folders)
            Directory.CreateDirectory(Path.Combine(folder, sub));

        var results = new ConcurrentDictionary<string, PictureFiles>();
        // Pictures are independent, so they are built side by side; each one's bytes depend only on its own seed.
        Parallel.ForEach(plan.Pictures, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) },
            planned => results[planned.Id] = BuildPicture(planned, seed));

        var written = new HashSet<string>(StringComparer.Ordinal) { "manifest.json" };
        foreach (var planned in plan.Pictures)
        {
            var files = results[planned.Id];
            Write(folder, planned.SvgPath, System.Text.Encoding.UTF8.GetBytes(files.Svg), written);
            Write(folder, planned.PreviewPath, files.Preview, written);
            log.WriteLine($"{planned.Stem}: {files.Regions} regions, {files.Colours} colours, {files.Svg.Length / 1024} KB");
        }
        foreach (var category in plan.Categories)
        {
            var first = plan.Pictures.First(p => p.Cids.Contains(category.Cid));
            var icon = IconPainter.Paint(PictureDocument.Parse(results[first.Id].Svg));
            Write(folder, $"icons/{category.IconName}.png", icon.EncodePngRgba(), written);
        }

        // A promotion shows the picture as it will look coloured in, drawn from its own SVG.
        var promotions = PlannedPromotion.Choose(plan);
        var images = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        Parallel.ForEach(promotions, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 8) },
            p => images[p.Id] = PictureRenderer.Render(PictureDocument.Parse(results[p.Picture.Id].Svg), PromotionSize, coloured: true).EncodePngRgb());
        foreach (var promotion in promotions)
            Write(folder, promotion.ImagePath, images[promotion.Id], written);

        var views = plan.Pictures.ToDictionary(p => p.Id,
            p => new SeededRandom(seed).Fork("views " + p.Id).Between(40, 2400).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Write(folder, "manifest.json", System.Text.Encoding.UTF8.GetBytes(ManifestWriter.Write(plan, views, promotions)), written);

        // Files from an older plan are reported, never deleted: the folder may hold someone's own work.
        foreach (var sub in Folders)
            foreach (var path in Directory.EnumerateFiles(Path.Combine(folder, sub)).Order(StringComparer.Ordinal))
            {
                var relative = $"{sub}/{Path.GetFileName(path)}";
                if (!written.Contains(relative)) log.WriteLine($"note: {relative} is not part of the catalogue any more");
            }
        long total = 0;
        foreach (var relative in written) total += new FileInfo(Path.Combine(folder, relative)).Length;
        log.WriteLine($"{plan.Pictures.Count} pictures, {plan.Categories.Count} categories, {total / 1024} KB in all");
        return plan.Pictures.Select(p => results[p.Id]).ToList();
    }

    static void Write(string folder, string relative, byte[] bytes, HashSet<string> written)
    {
        var path = Path.Combine(folder, relative);
        // Written next to the target and moved into place, so a reader never sees half a file.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        written.Add(relative);
    }
}
