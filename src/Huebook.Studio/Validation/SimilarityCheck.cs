using System.Text.Json;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;

namespace Huebook.Studio.Validation;

/// <summary>
/// Finds pictures of one category whose layouts are near copies. Each picture's line art is drawn at
/// <see cref="Size"/> pixels (the page frame left out); two pictures score the share of their line
/// pixels that lie within one pixel (about 5 units) of a line of the other. A recoloured copy scores 1;
/// pictures drawn from different seeds of one family score well under <see cref="Threshold"/>.
/// </summary>
public static class SimilarityCheck
{
    public const int Size = 128;

    /// <summary>Scores at or above this are reported as near copies.</summary>
    public const double Threshold = 0.9;

    public sealed record NearCopy(string Group, string First, string Second, double Score);

    /// <summary>The ink of a picture's line art, and the same grown by one pixel.</summary>
    public sealed class Signature
    {
        internal Signature(bool[] ink, bool[] near)
        {
            Ink = ink;
            Near = near;
            Count = ink.Count(b => b);
            Cover = (double)near.Count(b => b) / near.Length;
        }

        /// <summary>The share of the page within a pixel of a line: how often a line lands near one by chance.</summary>
        internal double Cover { get; }

        internal bool[] Ink { get; }
        internal bool[] Near { get; }
        internal int Count { get; }
    }

    public static Signature SignatureOf(PictureDocument document)
    {
        var image = PictureRenderer.Render(document, Size, coloured: false);
        var ink = new bool[Size * Size];
        const int margin = 3;
        for (var y = margin; y < Size - margin; y++)
            for (var x = margin; x < Size - margin; x++)
                ink[y * Size + x] = image.Pixels[(y * Size + x) * 4] < 160;
        var near = new bool[ink.Length];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                if (!ink[y * Size + x]) continue;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (x + dx, y + dy);
                        if (nx >= 0 && ny >= 0 && nx < Size && ny < Size) near[ny * Size + nx] = true;
                    }
            }
        return new Signature(ink, near);
    }

    /// <summary>
    /// 0 (no more in common than lines thrown at random) to 1 (every line of each lies on a line of the
    /// other). Dense line art lands near lines often by chance alone, so that share is taken out.
    /// </summary>
    public static double Score(Signature a, Signature b)
    {
        if (a.Count == 0 || b.Count == 0) return a.Count == b.Count ? 1 : 0;
        int aOnB = 0, bOnA = 0;
        for (var i = 0; i < a.Ink.Length; i++)
        {
            if (a.Ink[i] && b.Near[i]) aOnB++;
            if (b.Ink[i] && a.Near[i]) bOnA++;
        }
        static double Beyond(double observed, double chance) => chance >= 1 ? 1 : Math.Max(0, (observed - chance) / (1 - chance));
        return (Beyond((double)aOnB / a.Count, b.Cover) + Beyond((double)bOnA / b.Count, a.Cover)) / 2;
    }

    /// <summary>Every pair within a group that scores at or above <paramref name="threshold"/>.</summary>
    public static List<NearCopy> Find(IReadOnlyDictionary<string, List<string>> groups, Func<string, Signature?> signatureOf,
        double threshold = Threshold)
    {
        var found = new List<NearCopy>();
        foreach (var (group, files) in groups.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var signatures = files.Select(f => (File: f, Signature: signatureOf(f))).Where(s => s.Signature is not null).ToList();
            for (var i = 0; i < signatures.Count; i++)
                for (var j = i + 1; j < signatures.Count; j++)
                {
                    var score = Score(signatures[i].Signature!, signatures[j].Signature!);
                    if (score >= threshold) found.Add(new NearCopy(group, signatures[i].File, signatures[j].File, score));
                }
        }
        return found;
    }

    /// <summary>
    /// The groups of a folder's pictures: with a manifest.json, its numbered and freestyle categories (a story
    /// shows one place on purpose, so stories are left out); without one, pictures whose names differ only
    /// in a trailing number.
    /// </summary>
    public static Dictionary<string, List<string>> GroupsOf(string folder, IReadOnlyList<string> files)
    {
        var groups = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var manifest = Path.Combine(folder, "manifest.json");
        if (File.Exists(manifest))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(manifest));
            var root = json.RootElement;
            var stories = root.GetProperty("categories").EnumerateArray()
                .Where(c => c.GetProperty("kind").GetString() == "story").Select(c => c.GetProperty("cid").GetString()!).ToHashSet();
            foreach (var picture in root.GetProperty("pictures").EnumerateArray())
            {
                var path = Path.GetFullPath(Path.Combine(folder, picture.GetProperty("svg").GetString()!));
                foreach (var cid in picture.GetProperty("cids").EnumerateArray().Select(c => c.GetString()!))
                {
                    if (stories.Contains(cid)) continue;
                    Add("category " + cid, path);
                }
            }
            return groups;
        }
        foreach (var file in files)
        {
            var stem = Path.GetFileNameWithoutExtension(file).TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('_');
            Add(stem, Path.GetFullPath(file));
        }
        return groups;

        void Add(string key, string path)
        {
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(path);
        }
    }
}
