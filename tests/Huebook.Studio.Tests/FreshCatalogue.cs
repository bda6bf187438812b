using Huebook.Studio.Catalogue;

namespace Huebook.Studio.Tests;

/// <summary>The catalogue built once from its seed into a temporary folder, for the tests that compare against it.</summary>
public sealed class FreshCatalogue : IDisposable
{
    public const ulong Seed = 2026;

    readonly Lazy<IReadOnlyList<CatalogueBuilder.PictureFiles>> pictures;

    public FreshCatalogue() =>
        pictures = new(() => CatalogueBuilder.Build(Folder, Seed, TextWriter.Null), LazyThreadSafetyMode.ExecutionAndPublication);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "huebook-studio-" + Guid.NewGuid().ToString("N"));

    /// <summary>Every picture's files as the build wrote them, with the region count it reports.</summary>
    public IReadOnlyList<CatalogueBuilder.PictureFiles> Pictures => pictures.Value;

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class FreshCatalogueCollection : ICollectionFixture<FreshCatalogue>
{
    public const string Name = "fresh catalogue";
}
