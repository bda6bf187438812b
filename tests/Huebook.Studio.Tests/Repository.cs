/*
 * Walks up from the directory of the test binaries to the nearest one holding Huebook.sln, and
 * derives the catalogue paths from it.
 */
namespace Huebook.Studio.Tests;

/// <summary>Finds the checkout the tests run from, and its bundled catalogue.</summary>
internal static class Repository
{
    /// <summary>
    /// Searched for once, when the type is initialised; a failure reaches the caller wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Catalogue => Path.Combine(Root, "catalogue");

    /// <summary>
    /// Sorted because GetFiles guarantees no order.
    /// </summary>
    public static IEnumerable<string> CataloguePictures() =>
        Directory.GetFiles(Path.Combine(Catalogue, "pictures"), "*.svg").Order(StringComparer.Ordinal);

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln")))
                return dir.FullName;
        throw new InvalidOperationException("The tests run outside the checkout.");
    }
}
