using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Events;

namespace Huebook.ColouringScreen;

/// <summary>Tells the picture while the palette is being dragged, so a drag along the palette colours nothing.</summary>
public sealed class PaletteScroll : Component, IBeginDragHandler, IEndDragHandler
{
    sealed class State { public bool dragging; }

    public static bool IsDragging
    {
        get => Engine.HasCurrent && Engine.Current.Services.Get<State>().dragging;
        set => Engine.Current.Services.Get<State>().dragging = value;
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    protected override void OnDisable()
    {
        if (Engine.HasCurrent) IsDragging = false;
    }
}
