namespace Huebook.Studio.Catalogue;

/// <summary>One category of the bundled catalogue; its icon shows the first picture named for it.</summary>
public sealed record PlannedCategory(string Cid, string Kind, string Name, string Description, string IconName);
