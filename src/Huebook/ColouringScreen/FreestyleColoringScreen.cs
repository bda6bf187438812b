/*
 * Passes clicks on the three buttons to the engine's undo and redo, and sends ready through the
 * colouring screen's back handler, so finishing leaves the same way as going back.
 */
using Huebook.Colouring;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;

namespace Huebook.ColouringScreen;

/// <summary>The freestyle tool bar: undo, redo and ready (which saves and returns to the galleries).</summary>
public sealed class FreestyleColoringScreen : Component
{
    public Button? undo;
    public Button? redo;
    public Button? ready;
    bool bound;

    protected override void OnEnable()
    {
        // Enabling again must not subscribe twice, or one click would undo two steps.
        if (bound) return;
        bound = true;
        if (undo is not null) undo.onClick += OnUndo;
        if (redo is not null) redo.onClick += OnRedo;
        if (ready is not null) ready.onClick += OnReady;
    }

    public void OnUndo() => SVGManager.Instance.Undo();

    public void OnRedo() => SVGManager.Instance.Redo();

    public void OnReady() => SceneQueries.FindObjectOfType<ColoringScreen>(includeInactive: true)?.OnBackButtonPress();
}
