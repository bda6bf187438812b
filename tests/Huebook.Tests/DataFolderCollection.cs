namespace Huebook.Tests;

/// <summary>
/// Tests that point the process-wide data folder or log sink somewhere else run one at a time,
/// so they never see each other's files or log lines.
/// </summary>
[CollectionDefinition("DataFolder", DisableParallelization = true)]
public sealed class DataFolderCollection
{
}
