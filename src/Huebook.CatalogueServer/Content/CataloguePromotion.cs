namespace Huebook.CatalogueServer.Content;

/// <summary>One validated promotion: a picture of the content (and, for a category promotion, the category it starts).</summary>
internal sealed record CataloguePromotion(string Id, string Kind, CataloguePicture Picture, string Title, string Text, string ImagePath);
