namespace Huebook.CatalogueServer.Usage;

/// <summary>How many events of one name one picture had on one day.</summary>
public sealed record EventCount(DateOnly Day, string Name, string Picture, long Count);
