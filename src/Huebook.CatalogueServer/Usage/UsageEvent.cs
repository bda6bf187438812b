namespace Huebook.CatalogueServer.Usage;

/// <summary>One usage event as stored: what happened to which picture on which day. Nothing about the person.</summary>
public sealed record UsageEvent(DateOnly Day, string Name, string Picture);
