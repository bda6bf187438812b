using Huebook.Studio.Catalogue;

namespace Huebook.Studio.Tests;

/// <summary>
/// The catalogue built once from its seed into a temporary folder, for the tests that compare against it. One build
/// serves the whole run: what it holds never changes once built, so the classes that read it still run side by side.
/// </summary>
public sealed class FreshCatalogue : IDisposable
{
    public const ulong Seed = 2026;

    /// <summary>The one build of this test run; its folder goes when the process ends.</summary>
    public static FreshCatalogue Shared { get; } = CreateShared();

    readonly Lazy<IReadOnlyList<CatalogueBuilder.PictureFiles>> pictures;

    FreshCatalogue() =>
        pictures = new(() => CatalogueBuilder.Build(Folder, Seed, TextWriter.Null), LazyThreadSafetyMode.ExecutionAndPublication);

    static FreshCatalogue CreateShared()
    {
        var fresh = new FreshCatalogue();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => fresh.Dispose();
        return fresh;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "huebook-studio-" + Guid.NewGuid().ToString("N"));

    /// <summary>Every picture's files as the build wrote them, with the region count it reports.</summary>
    public IReadOnlyList<CatalogueBuilder.PictureFiles> Pictures => pictures.Value;

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
