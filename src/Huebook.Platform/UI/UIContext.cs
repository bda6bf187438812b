using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Events;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.UI;

/// <summary>
/// The user-interface state of one engine: its canvases, its event system and the text measurer the host
/// provides. Each engine has its own, so tests running side by side do not share it.
/// </summary>
public sealed class UIContext
{
    readonly List<Canvas> canvases = [];
    long registrations;
    readonly Dictionary<Canvas, long> registrationOrder = [];

    /// <summary>Measures text for layout and best fit; the desktop host sets one backed by its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>The engine's event system, created with the first canvas.</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>The context of <paramref name="engine"/>.</summary>
    public static UIContext Of(Engine engine) => engine.Services.Get<UIContext>();

    /// <summary>The context of the current engine.</summary>
    public static UIContext Current => Of(Engine.Current);

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        registrationOrder[c] = registrations++;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        registrationOrder.Remove(c);
    }

    /// <summary>The enabled canvases that draw as layers, bottom first: by sorting order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> Layers()
    {
        var layers = canvases.Where(c => !c.IsDestroyed && c.isActiveAndEnabled && c.IsLayer).ToList();
        layers.Sort((a, b) =>
        {
            var byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
            return byOrder != 0 ? byOrder : registrationOrder[a].CompareTo(registrationOrder[b]);
        });
        return layers;
    }

    readonly HashSet<string> reported = [];

    /// <summary>Logs a drawing or event failure once, not on every frame.</summary>
    internal void ReportOnce(string message)
    {
        if (reported.Add(message)) Debug.LogError(message);
    }

    internal void EnsureEventSystem()
    {
        if (EventSystem is { IsDestroyed: false }) return;
        var holder = new SceneObject("EventSystem") { hideFlags = HideFlags.DontSave };
        SceneObject.DontDestroyOnLoad(holder);
        EventSystem = holder.AddComponent<EventSystem>();
    }
}
