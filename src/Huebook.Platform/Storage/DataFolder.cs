using Huebook.Platform.Scenes;

namespace Huebook.Platform.Storage;

/// <summary>
/// Static facade over the data folder of the current engine (<see cref="DataFiles"/>, given by the host in
/// <c>Engine.Services.Files</c>). From a worker, the engine of the flow that started it is current; code that
/// cannot rely on that takes the <see cref="DataFiles"/> instance along instead.
/// </summary>
public static class DataFolder
{
    /// <summary>The current engine's data folder; throws when there is none.</summary>
    public static DataFiles Current =>
        CurrentOrNull ?? throw new InvalidOperationException(Engine.HasCurrent
            ? "The engine has no data folder: the host gives it one in Engine.Services.Files."
            : "No engine is running, so there is no data folder.");

    internal static DataFiles? CurrentOrNull => Engine.CurrentOrNull?.Services.Files;

    /// <summary>Absolute path of the folder.</summary>
    public static string Root => Current.Root;

    public static bool IsSet => CurrentOrNull is not null;

    public static string PathOf(string file) => Current.PathOf(file);

    /// <summary>
    /// Whether the folder's file system folds case (see <see cref="DataFiles.IgnoresCase"/>); before a folder is
    /// set, the usual answer of the system.
    /// </summary>
    public static bool IgnoresCase =>
        CurrentOrNull is { } files ? files.IgnoresCase : OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    /// <inheritdoc cref="DataFiles.SettledPathOf"/>
    public static string SettledPathOf(string file) => Current.SettledPathOf(file);

    public static bool Exists(string file) => Current.Exists(file);

    public static string ReadAllText(string file) => Current.ReadAllText(file);

    public static byte[] ReadAllBytes(string file) => Current.ReadAllBytes(file);

    public static void WriteAllText(string file, string text) => Current.WriteAllText(file, text);

    public static void WriteAllBytes(string file, byte[] bytes) => Current.WriteAllBytes(file, bytes);

    /// <inheritdoc cref="DataFiles.WriteAllBytesLater"/>
    public static void WriteAllBytesLater(string file, Func<byte[]> content) => Current.WriteAllBytesLater(file, content);

    /// <summary>Deletes the file when it exists; true when something was deleted.</summary>
    public static bool Delete(string file) => Current.Delete(file);
}
