namespace Huebook.Catalogue;

public static partial class Utils
{
    /// <summary>The secure form of an address: when it does not begin with "https", an "s" goes after its fourth character ("http:" becomes "https:").</summary>
    public static string ToHttps(string url)
    {
        if (string.IsNullOrEmpty(url) || url.Length < 4) return url ?? "";
        return url.StartsWith("https", StringComparison.Ordinal) ? url : url.Insert(4, "s");
    }
}
