using Huebook.AppShell.Icons;

// Writes the application icon from the app's emblem: huebook.svg and huebook-<size>.png at the sizes desktops
// look for. The files in packaging/icons come from this; the same code always writes the same bytes.
int[] sizes = [16, 32, 48, 64, 128, 256, 512];
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("Usage: Huebook.IconWriter OUTPUT-FOLDER   (writes huebook.svg and huebook-<size>.png)");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
try
{
    Directory.CreateDirectory(folder);
    File.WriteAllText(Path.Combine(folder, "huebook.svg"), AppEmblem.ToSvg());
    foreach (var size in sizes)
        File.WriteAllBytes(Path.Combine(folder, $"huebook-{size}.png"), AppEmblem.Render(size).EncodeToPNG());
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot write the icons to {folder}: {e.Message}");
    return 1;
}
Console.WriteLine($"Wrote huebook.svg and {sizes.Length} PNG sizes to {folder}");
return 0;
