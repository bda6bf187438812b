namespace Huebook.CatalogueServer.Content;

/// <summary>The three kinds of category; each has its own list query and picture query.</summary>
internal enum CategoryKind
{
    Basic,
    Freestyle,
    Story,
}
