using System.Text;
using System.Text.RegularExpressions;

namespace Huebook.Bench;

/// <summary>
/// A stress picture whose line layer holds every drawn edge as its own path straight in the layer, without the
/// group the studio writes: files from other tools look like this, and each path is a line of its own.
/// </summary>
public static partial class UngroupedLines
{
    [GeneratedRegex("<g id=\"lines\">\\n<g>\\n(?<body>.*?)</g>\\n</g>\\n", RegexOptions.Singleline)]
    private static partial Regex LineLayer();

    [GeneratedRegex("<path (?<attrs>[^>]*?) d=\"(?<d>[^\"]*)\"/>")]
    private static partial Regex LinePath();

    /// <summary>Writes the picture of about <paramref name="regions"/> regions with its lines ungrouped; its file name, region count and line paths.</summary>
    public static (string FileName, int Regions, int Paths) Write(int regions, string folder)
    {
        // Written aside first: the grouped picture of the same size may be in the folder already.
        var aside = Directory.CreateDirectory(Path.Combine(folder, "grouped")).FullName;
        var (source, count) = BenchPictures.Write(regions, aside);
        var text = File.ReadAllText(Path.Combine(aside, source));
        Directory.Delete(aside, recursive: true);
        var layer = LineLayer().Match(text);
        if (!layer.Success) throw new BenchException("the generated picture has no line layer to ungroup");
        var lines = new StringBuilder("<g id=\"lines\">\n");
        var paths = 0;
        foreach (Match path in LinePath().Matches(layer.Groups["body"].Value))
        {
            foreach (var sub in path.Groups["d"].Value.Split('M', StringSplitOptions.RemoveEmptyEntries))
            {
                lines.Append("<path ").Append(path.Groups["attrs"].Value).Append(" d=\"M").Append(sub).Append("\"/>\n");
                paths++;
            }
        }
        lines.Append("</g>\n");
        var fileName = $"ungrouped_{regions}_{BenchPictures.Seed}.svg";
        File.WriteAllText(Path.Combine(folder, fileName), text[..layer.Index] + lines + text[(layer.Index + layer.Length)..]);
        return (fileName, count, paths);
    }
}
