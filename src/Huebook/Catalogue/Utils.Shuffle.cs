using System.Security.Cryptography;

namespace Huebook.Catalogue;

public static partial class Utils
{
    /// <summary>
    /// Shuffles <paramref name="list"/> in place and returns the permutation: afterwards p[j] is the former
    /// position of the element now at position j. Each swap draws uniformly from a cryptographically strong
    /// source, so lists of any length are shuffled fully.
    /// </summary>
    public static List<int> Shuffle<T>(List<T> list)
    {
        var p = Enumerable.Range(0, list.Count).ToList();
        for (var n = list.Count; n > 1; n--)
        {
            var k = RandomNumberGenerator.GetInt32(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            (p[k], p[n - 1]) = (p[n - 1], p[k]);
        }
        return p;
    }

    /// <summary>A new list whose j-th element is <c>list[listReference[j]]</c>: a stored permutation applied again.</summary>
    public static List<T> ReapplyShuffle<T>(List<T> list, List<int> listReference)
    {
        var result = new List<T>(listReference.Count);
        foreach (var i in listReference) result.Add(list[i]);
        return result;
    }
}
