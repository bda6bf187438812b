using System.Collections;
using Huebook.AppShell;
using Huebook.AppShell.Popups;
using Huebook.Catalogue;
using Huebook.Imaging.RasterImport;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;
using Huebook.Rendering;

namespace Huebook.Gallery;

/// <summary>
/// "New from file…": a chooser of the folders and SVG, PNG and JPEG files on this computer, starting where the
/// user keeps pictures, and then the making of the picture on a worker with words for each stage. The picture
/// joins "My pictures", which the home then shows; a file that cannot be used says why in a popup and changes
/// nothing. A file dropped on the window comes here too, straight to the making. Modal over the home.
/// </summary>
public sealed class ImportScreen : AScreen
{
    public const string ItemTemplate = "ImportRow";
    public const string FailedTitle = "No picture made";
    public static readonly int[] ColourChoices = [6, 8, 12, 16, 24, 32];
    static readonly string[] OwnedSuffixes = ["", ".hue", "_freestyle.hue", ".png", "_freestyle.png"];

    public RecyclingListView list = null!;
    public Text folderLabel = null!;
    public Text choiceLabel = null!;
    public Text framingLabel = null!;
    public SceneObject chooser = null!;
    public SceneObject progress = null!;
    public Text progressWords = null!;
    /// <summary>Says so when the folder holds nothing to show.</summary>
    public SceneObject? empty;
    public PopupManager? notice;

    /// <summary>The folder shown, and its folders then its importable files, each sorted by name.</summary>
    public string Folder { get; private set; } = "";
    public List<(string Name, bool IsFolder)> entries = [];
    public string? selected;
    public PictureImportChoice choice = new();
    public bool Importing { get; private set; }

    Coroutine? running;

    // Written by the worker, read by the frame.
    volatile string stageWords = "";

    static GalleryManager Store => GalleryManager.Instance;

    protected override void Awake()
    {
        isModal = true;
    }

    public override void Show()
    {
        base.Show();
        if (Importing) return;
        ShowChooser();
        if (Folder.Length == 0 || !Directory.Exists(Folder)) OpenFolder(StartFolder());
        ShowChoice();
    }

    /// <summary>Where the user keeps pictures ($XDG_PICTURES_DIR, else ~/Pictures), else the home folder.</summary>
    public static string StartFolder()
    {
        var pictures = Path.GetDirectoryName(Engine.Current.Services.Get<DesktopShare>().Folder()) ?? "";
        if (Directory.Exists(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Directory.Exists(home) ? home : DataFolder.Root;
    }

    /// <summary>Lists a folder; one that cannot be read says so and keeps the folder shown before.</summary>
    public void OpenFolder(string path)
    {
        List<(string, bool)> found;
        try
        {
            var folder = new DirectoryInfo(path);
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            found =
            [
                .. folder.EnumerateDirectories("*", options).Where(d => !d.Name.StartsWith('.')).Select(d => d.Name).Order(StringComparer.OrdinalIgnoreCase).Select(n => (n, true)),
                .. folder.EnumerateFiles("*", options).Where(f => PictureImport.IsImportable(f.Name)).Select(f => f.Name).Order(StringComparer.OrdinalIgnoreCase).Select(n => (n, false)),
            ];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            Debug.LogWarning($"Cannot list {path}: {e.Message}");
            Tell(FailedTitle, $"The folder {path} cannot be opened: {e.Message}");
            return;
        }
        Folder = Path.GetFullPath(path);
        entries = found;
        selected = null;
        folderLabel.text = Folder;
        empty?.SetActive(entries.Count == 0);
        if (list.ItemTotalCount == 0 && list.ShownItemCount == 0) list.InitListView(entries.Count, GetItemByIndex);
        else
        {
            list.SetListItemCount(entries.Count, resetPos: true);
            list.RefreshAllShownItem();
        }
    }

    RecyclingListItem? GetItemByIndex(RecyclingListView view, int index)
    {
        if (index < 0 || index >= entries.Count) return null;
        var item = view.NewListViewItem(ItemTemplate);
        item?.GetComponent<ImportRow>()?.Set(this, index, entries[index].Name, entries[index].IsFolder, entries[index].Name == selected);
        return item;
    }

    /// <summary>A folder opens; a file is chosen (and a second tap on it makes the picture).</summary>
    public void OnEntryPress(int index)
    {
        if (Importing || index < 0 || index >= entries.Count) return;
        var (name, isFolder) = entries[index];
        if (isFolder)
        {
            OpenFolder(Path.Combine(Folder, name));
            return;
        }
        if (selected == name)
        {
            OnChoosePress();
            return;
        }
        selected = name;
        list.RefreshAllShownItem();
    }

    public void OnUpPress()
    {
        if (Importing) return;
        if (Directory.GetParent(Folder) is { } parent) OpenFolder(parent.FullName);
    }

    public void OnChoosePress()
    {
        if (Importing) return;
        if (selected is null)
        {
            Tell("Choose a file", "Tap an SVG, PNG or JPEG file first, then \"Make picture\".");
            return;
        }
        ImportFile(Path.Combine(Folder, selected));
    }

    public void OnFewerColours() => StepColours(-1);

    public void OnMoreColours() => StepColours(+1);

    void StepColours(int step)
    {
        var at = Array.IndexOf(ColourChoices, choice.Colours);
        at = Math.Clamp((at < 0 ? 2 : at) + step, 0, ColourChoices.Length - 1);
        choice = choice with { Colours = ColourChoices[at] };
        ShowChoice();
    }

    public void OnMethodPress()
    {
        choice = choice with { Reduction = choice.Reduction == ColourReduction.KMeans ? ColourReduction.MedianCut : ColourReduction.KMeans };
        ShowChoice();
    }

    public void OnFramingPress()
    {
        choice = choice with { WholeImage = !choice.WholeImage };
        ShowChoice();
    }

    void ShowChoice()
    {
        choiceLabel.text = $"Photos: {choice.Colours} colours, {(choice.Reduction == ColourReduction.KMeans ? "k-means" : "median cut")}";
        framingLabel.text = choice.WholeImage ? "Whole photo, on a white margin" : "Square from the middle";
    }

    public void OnCancelPress() => OnBack();

    /// <summary>Back stops a picture being made (nothing of it is kept) and shows the chooser; else it closes.</summary>
    public override void OnBack()
    {
        if (Importing)
        {
            StopCoroutine(running);
            running = null;
            Importing = false;
            Debug.Log("Making the picture was stopped; nothing was kept.");
            ShowChooser();
            return;
        }
        base.OnBack();
    }

    void ShowChooser()
    {
        chooser.SetActive(true);
        progress.SetActive(false);
    }

    /// <summary>
    /// Files dropped on the window: the first is made into a picture when the galleries are shown (the chooser opens
    /// on its progress); the others, and a drop anywhere else, are left with a log line.
    /// </summary>
    public static void Drop(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0) return;
        for (var i = 1; i < paths.Count; i++) Debug.LogWarning($"{Path.GetFileName(paths[i])} was dropped with another file; one picture is made at a time.");
        var screens = UIScreenManager.Instance;
        if (screens.GetActiveScreen(ScreenNames.GALLERY_SCREEN) is not { } gallery || !gallery.sceneObject.activeInHierarchy)
        {
            Debug.LogWarning($"{Path.GetFileName(paths[0])} was dropped away from the galleries; go back to them and drop it again.");
            return;
        }
        if (!screens.IsVisible(ScreenNames.IMPORT_SCREEN)) screens.Show(ScreenNames.IMPORT_SCREEN);
        if (screens.GetActiveScreen(ScreenNames.IMPORT_SCREEN) is ImportScreen import) import.ImportFile(paths[0]);
    }

    /// <summary>Makes a picture of the file at <paramref name="path"/> (a dropped file comes here directly).</summary>
    public void ImportFile(string path)
    {
        if (Importing)
        {
            Debug.LogWarning($"No picture is made of {Path.GetFileName(path)}: another is being made.");
            Tell(FailedTitle, "A picture is being made already; drop the file again when it is done.");
            return;
        }
        Importing = true;
        stageWords = $"Reading {Path.GetFileName(path)}…";
        progressWords.text = stageWords;
        chooser.SetActive(false);
        progress.SetActive(true);
        running = StartCoroutine(Import(path, choice));
    }

    protected override void Update()
    {
        if (Importing && progressWords.text != stageWords) progressWords.text = stageWords;
    }

    IEnumerator Import(string path, PictureImportChoice asked)
    {
        var name = Path.GetFileName(path);
        Debug.Log($"Making a picture of {name}.");
        using var work = BackgroundWork<PictureImportOutcome>.Run(cancel => PictureImport.Make(path, asked, words => stageWords = words, cancel));
        yield return work;
        Importing = false;
        running = null;
        var outcome = work.result ?? new PictureImportOutcome(null, 0, $"{name} cannot be made into a picture: {work.error?.Message ?? "the work stopped"}.");
        if (outcome.Svg is null)
        {
            Debug.LogWarning(outcome.Problem ?? $"No picture was made of {name}.");
            ShowChooser();
            Tell(FailedTitle, outcome.Problem ?? $"No picture was made of {name}.");
            yield break;
        }
        stageWords = "Saving…";
        var filename = MyPictures.Instance.NewFileName(name, Taken);
        DataFolder.WriteAllText(filename, outcome.Svg);
        var picture = new HDWallpaper
        {
            id = Path.GetFileNameWithoutExtension(filename),
            wallpaper_image = filename,
            image_description = "Made from " + name,
            cid = MyPictures.CategoryId,
            category_name = MyPictures.CategoryName,
            image_date = GalleryManager.FormatDate(DateTime.Now),
        };
        Store.AddMyPicture(picture);
        Debug.Log($"Made {filename} of {name}: {outcome.Regions} regions.");
        ShowChooser();
        base.OnBack();
        ShowMyPictures();
    }

    /// <summary>A name is taken when any picture of the catalogue has it or any of its files is in the folder.</summary>
    static bool Taken(string filename)
    {
        var store = Store;
        var lists = new[] { store.recentBasicArts, store.dailyArts, store.recentFreestyleArts }
            .Concat(store.categoryBasicArts.Values).Concat(store.categoryFreestyleArts.Values).Concat(store.categoryStoryArts.Values);
        if (lists.Any(l => l.Exists(w => string.Equals(w.filename, filename, StringComparison.OrdinalIgnoreCase)))) return true;
        return OwnedSuffixes.Any(suffix => DataFolder.Exists(filename + suffix));
    }

    /// <summary>The home's category panel on "My pictures", numbered mode.</summary>
    static void ShowMyPictures()
    {
        if (UIScreenManager.Instance.GetActiveScreen(ScreenNames.GALLERY_SCREEN) is not GalleryScreen gallery) return;
        if (Store.CurrentState != GalleryManager.eState.Basic) Store.SetBasicState();
        Store.currentCategory = MyPictures.CategoryId;
        gallery.ShowTab(GalleryScreen.Tab.Categories);
        Store.UpdateArtsByCategory(MyPictures.CategoryId, MyPictures.Instance.pictures);
        gallery.ResetCategoryList();
    }

    void Tell(string title, string message)
    {
        notice?.Hide();
        var popup = new Popup { title = title, message = message };
        popup.AddAction(new PopupAction { name = "OK", colorCode = ColorCode.CC_GREEN, actionType = ActionType.Yes, action = () => notice = null });
        notice = new PopupManager();
        notice.Show(popup);
    }
}
