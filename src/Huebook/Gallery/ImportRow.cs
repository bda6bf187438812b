using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;
using Huebook.AppShell.Views;

namespace Huebook.Gallery;

/// <summary>One row of the file chooser: a folder or a file, the chosen file lit.</summary>
public sealed class ImportRow : Component
{
    public Image face = null!;
    public Text title = null!;
    public Text kind = null!;
    ImportScreen? screen;
    int index;

    /// <summary>The row's tap target, by the entry's name.</summary>
    public string TargetName { get; private set; } = "";

    public void Set(ImportScreen owner, int at, string name, bool isFolder, bool chosen)
    {
        screen = owner;
        index = at;
        TargetName = "file:" + name;
        title.text = name;
        kind.text = isFolder ? "Folder" : Path.GetExtension(name).TrimStart('.').ToUpperInvariant();
        face.color = chosen ? Theme.AccentSoft : Color.white;
    }

    public void OnPress() => screen?.OnEntryPress(index);
}
