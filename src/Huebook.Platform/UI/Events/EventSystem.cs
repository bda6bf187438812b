/*
 * Update turns the input's touches into Press, Move and Release calls, then handles hover and
 * scrolling from the mouse position. Press stores a PointerEventData under the finger id, and the
 * later calls work on that same object until Release removes it, so handlers see one continuous
 * record per press. Targets come from Raycast followed by FindHandler, which climbs the parents,
 * and Execute then calls the matching components on the object found. Awake claims the engine's
 * single slot for an event system and installs the pointer query; OnDestroy gives both back.
 */
using System.Numerics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI.Events;

/// <summary>
/// Delivers the pointer to the interface, once per frame: each finger (the mouse is finger 0) presses, drags,
/// releases and clicks the topmost control under it; the mouse's position drives hover and its wheel scrolls.
/// Handlers are found from the hit object upwards. It also answers the engine's "is the pointer over the
/// interface" question. The first canvas of an engine creates one; a second one stays idle.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>
    /// Holds the pressed fingers by id: Press adds an entry and Release removes it, so Move and
    /// Release may only be called for an id present here.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = [];
    /// <summary>
    /// The click handler found at press time, kept apart from pointerPress, which may be a
    /// different object that only handles the down event. Its entries live as long as those in
    /// pointers.
    /// </summary>
    readonly Dictionary<int, SceneObject?> clickTargets = [];
    List<SceneObject> hovered = [];
    /// <summary>
    /// Remembered so that OnDestroy removes the input's query only while it is still the one
    /// installed here.
    /// </summary>
    Func<int, bool>? installed;
    bool idle;

    /// <summary>How far (reference units) a pressed pointer moves before it drags rather than clicks.</summary>
    public float dragThreshold { get; set; } = 20f;

    /// <summary>The current engine's event system, or null before the first canvas.</summary>
    public static EventSystem? current => UIContext.Current.EventSystem;

    protected internal override void Awake()
    {
        var ui = UIContext.Of(sceneObject.Engine);
        // A destroyed predecessor does not count, so a new event system can take over its place.
        if (ui.EventSystem is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            idle = true;
            return;
        }
        ui.EventSystem = this;
        installed = IsPointerOverGameObject;
        sceneObject.Engine.Input.PointerOverUI = installed;
    }

    protected internal override void OnDestroy()
    {
        if (idle) return;
        var ui = UIContext.Of(sceneObject.Engine);
        if (ReferenceEquals(ui.EventSystem, this)) ui.EventSystem = null;
        if (sceneObject.Engine.Input.PointerOverUI == installed) sceneObject.Engine.Input.PointerOverUI = null;
    }

    /// <summary>Every graphic under a window pixel (bottom-left origin) that catches the pointer, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 pixels) => UIRaycaster.RaycastAll(sceneObject.Engine, pixels);

    /// <summary>The topmost graphic under a window pixel that catches the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 pixels)
    {
        var all = RaycastAll(pixels);
        return all.Count == 0 ? null : all[0];
    }

    /// <summary>Whether the mouse (-1) or the finger with this id is over a graphic that catches the pointer.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        var input = sceneObject.Engine.Input;
        // A negative id asks about the mouse position. Other ids must match a current touch, and
        // an unknown finger counts as not over the interface.
        if (pointerId < 0) return Raycast(input.PointerPosition) is not null;
        foreach (var t in input.Touches)
        {
            if (t.fingerId == pointerId) return Raycast(t.position) is not null;
        }
        return false;
    }

    protected internal override void Update()
    {
        if (idle) return;
        var input = sceneObject.Engine.Input;
        var seen = new HashSet<int>();
        // Handlers run inside this loop, so it walks a copy of the touches.
        foreach (var touch in input.Touches.ToArray())
        {
            seen.Add(touch.fingerId);
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    // A finger that begins again while still held first has its old press closed
                    // without a click, so its handlers get their up and end-drag events before the
                    // new press replaces the record.
                    if (pointers.ContainsKey(touch.fingerId)) Release(touch.fingerId, touch.position, click: false);
                    Press(touch.fingerId, touch.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (pointers.ContainsKey(touch.fingerId)) Move(touch.fingerId, touch.position);
                    break;
                case TouchPhase.Ended:
                    if (pointers.ContainsKey(touch.fingerId)) Release(touch.fingerId, touch.position, click: true);
                    break;
                case TouchPhase.Canceled:
                    if (pointers.ContainsKey(touch.fingerId)) Release(touch.fingerId, touch.position, click: false);
                    break;
            }
        }
        // A finger that vanished without an ended or cancelled touch is released at its last known
        // position, never as a click. The ids are copied because Release removes entries from
        // pointers.
        foreach (var id in pointers.Keys.Where(id => !seen.Contains(id)).ToArray())
        {
            Release(id, pointers[id].position, click: false);
        }

        var mouse = input.PointerPosition;
        // Cast after the touches are handled, so hover and scrolling reflect what their handlers
        // changed.
        var hit = Raycast(mouse);
        UpdateHover(hit, mouse);
        if (input.ScrollDelta != Vector2.Zero)
        {
            var target = FindHandler<IScrollHandler>(hit?.sceneObject);
            if (target is not null)
            {
                var data = new PointerEventData(-1, mouse) { scrollDelta = input.ScrollDelta, pointerCurrentRaycast = hit };
                Execute<IScrollHandler>(target, h => h.OnScroll(data));
            }
        }
    }

    void Press(int id, Vector2 position)
    {
        var hit = Raycast(position);
        var start = hit?.sceneObject;
        var data = new PointerEventData(id, position) { pointerCurrentRaycast = hit, eligibleForClick = true };
        var down = FindHandler<IPointerDownHandler>(start);
        var click = FindHandler<IPointerClickHandler>(start);
        // Without a down handler the click handler takes the press, since Release sends up and
        // click events only when pointerPress is set.
        data.pointerPress = down ?? click;
        clickTargets[id] = click;
        data.pointerDrag = FindHandler<IDragHandler>(start);
        // Stored before any handler is called, so the press is already on record while they run.
        pointers[id] = data;
        if (down is not null) Execute<IPointerDownHandler>(down, h => h.OnPointerDown(data));
        if (data.pointerDrag is { } drag) Execute<IInitializePotentialDragHandler>(drag, h => h.OnInitializePotentialDrag(data));
    }

    void Move(int id, Vector2 position)
    {
        var data = pointers[id];
        // A dragging pointer at rest gets past this check so that its delta is reset to zero; the
        // check below then returns without sending OnDrag.
        if (position == data.position && !data.dragging) return;
        data.delta = position - data.position;
        data.position = position;
        if (data.delta == Vector2.Zero) return;
        if (data.pointerDrag is { } drag && !data.dragging)
        {
            // The threshold grows with the window height: the default 20 gives 10 pixels in a
            // window 960 high, as 20 * 960 / 1920 = 10.
            var thresholdPixels = dragThreshold * Math.Max(1, sceneObject.Engine.Screen.height) / 1920f;
            // Measured from where the press began, not from the last position, so many small steps
            // add up to a drag.
            if (Vector2.Distance(position, data.pressPosition) >= thresholdPixels)
            {
                data.dragging = true;
                data.eligibleForClick = false;
                Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(data));
                // When another object takes the drag, the pressed one gets its up event now, and
                // clearing pointerPress keeps Release from sending a second. If both are the same
                // object, the up event waits for the release.
                if (data.pointerPress is { } press && !ReferenceEquals(press, drag))
                {
                    Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
                    data.pointerPress = null;
                }
            }
        }
        // The move that crosses the threshold sends OnDrag right after OnBeginDrag, with only that
        // last step as its delta.
        if (data.dragging && data.pointerDrag is { } dragging) Execute<IDragHandler>(dragging, h => h.OnDrag(data));
    }

    void Release(int id, Vector2 position, bool click)
    {
        var data = pointers[id];
        // Both entries are dropped before the handlers run; the local variables keep what the rest
        // of the method needs.
        pointers.Remove(id);
        var clickTarget = clickTargets.GetValueOrDefault(id);
        clickTargets.Remove(id);
        data.delta = position - data.position;
        data.position = position;
        if (data.pointerPress is { } press)
        {
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            if (click && data.eligibleForClick && clickTarget is not null)
            {
                // Casts again after the up event and compares handlers rather than graphics.
                // Pressing a button's label and releasing on its icon still clicks if both lead up
                // to the same click handler.
                var hit = Raycast(position);
                data.pointerCurrentRaycast = hit;
                if (ReferenceEquals(FindHandler<IPointerClickHandler>(hit?.sceneObject), clickTarget))
                {
                    Execute<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(data));
                }
            }
        }
        // Sent after the up event, and for cancelled pointers too, so a begun drag also gets its
        // end.
        if (data.dragging && data.pointerDrag is { } drag) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(data));
    }

    void UpdateHover(Graphic? hit, Vector2 mouse)
    {
        var chain = new List<SceneObject>();
        // Collects the objects with an enter or exit handler from the hit up to the root, so
        // moving from a parent onto its child does not make the parent exit. Each object is listed
        // once, innermost first.
        for (var x = hit?.sceneObject; x is not null; x = x.parent)
        {
            foreach (var c in x.components)
            {
                if (c is not (IPointerEnterHandler or IPointerExitHandler)) continue;
                chain.Add(x);
                break;
            }
        }
        var data = new PointerEventData(-1, mouse) { pointerCurrentRaycast = hit };
        // Exits go out before enters. Objects in both the old and new chains get neither, and
        // destroyed ones are dropped silently.
        foreach (var gone in hovered.Where(o => !chain.Contains(o)).ToArray())
        {
            if (!gone.IsDestroyed) Execute<IPointerExitHandler>(gone, h => h.OnPointerExit(data));
        }
        foreach (var entered in chain.Where(o => !hovered.Contains(o)).ToArray())
        {
            Execute<IPointerEnterHandler>(entered, h => h.OnPointerEnter(data));
        }
        hovered = chain;
    }

    /// <summary>The nearest object from <paramref name="start"/> up with an active handler of kind T.</summary>
    static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var x = start; x is not null; x = x.parent)
        {
            foreach (var c in x.components)
            {
                // Disabled handlers are passed over, so the search goes on to the parents.
                if (c is T && c.isActiveAndEnabled) return x;
            }
        }
        return null;
    }

    static void Execute<T>(SceneObject target, Action<T> call) where T : class
    {
        // Calls every active handler of the kind on the target, not just the first. The copy lets
        // a handler add or remove components, and an exception is logged without stopping the
        // remaining handlers.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            try
            {
                call(handler);
            }
            #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
            catch (Exception e)
            #pragma warning restore CA1031
            {
                Diagnostics.Debug.LogError($"{typeof(T).Name} of {c.GetType().Name} on \"{target.name}\" failed: {e}");
            }
        }
    }
}
