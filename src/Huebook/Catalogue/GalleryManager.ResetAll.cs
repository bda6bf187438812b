using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Catalogue;

public sealed partial class GalleryManager
{
    /// <summary>
    /// Resets every saved work, numbered and freestyle, as restarting resets one: its progress file and coloured
    /// thumbnail go, the pictures themselves (their SVG texts) stay, and the cells showing them are told.
    /// </summary>
    public void ResetAll()
    {
        var numbered = dataBasicFinished.Concat(dataBasicUnfinished).Select(w => w.filename).Distinct().ToList();
        var freestyle = dataFreestyleFinished.Select(w => w.filename).Distinct().ToList();
        foreach (var filename in numbered)
        {
            RemoveCached(filename);
            Utils.DeleteSave(filename + ".png");
            Utils.DeleteSave(filename + ".hue");
        }
        foreach (var filename in freestyle)
        {
            RemoveCached(filename + FreestyleSuffix);
            Utils.DeleteSave(filename + "_freestyle.png");
            Utils.DeleteSave(filename + "_freestyle.hue");
        }
        dataBasicFinished.Clear();
        dataBasicUnfinished.Clear();
        dataFreestyleFinished.Clear();
        var deleted = Engine.Current.Services.Get<Events>().onDelete;
        foreach (var filename in numbered.Union(freestyle)) deleted?.Invoke(filename);
        Debug.Log($"Reset all: {numbered.Count} numbered and {freestyle.Count} freestyle works.");
    }
}
