/*
 * Feeds input events into the engine's queue and checks what game code sees frame by frame. Events
 * take effect only when Frame runs, so each test enqueues, runs a frame and then reads the state.
 * Presses and touches that begin and end between two frames are spread over several, so code that
 * polls once per frame misses neither end.
 */
using System.Numerics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Input;

public sealed class InputStateTests : IDisposable
{
    readonly TestEngine t = new();
    InputState In => t.Engine.Input;

    public void Dispose() => t.Dispose();

    [Fact]
    public void AClickBetweenFramesIsSeenAsDownThenUp()
    {
        In.Enqueue(new InputEvent.ButtonDown(0));
        In.Enqueue(new InputEvent.ButtonUp(0));
        t.Frame();
        // Both events were waiting, but the release is held back for the next frame. Applied
        // together, they would leave the button up and the click unseen.
        Assert.True(In.GetMouseButtonDown(0));
        Assert.True(In.GetMouseButton(0));
        Assert.False(In.GetMouseButtonUp(0));
        t.Frame();
        Assert.False(In.GetMouseButtonDown(0));
        Assert.True(In.GetMouseButtonUp(0));
        Assert.False(In.GetMouseButton(0));
        t.Frame();
        Assert.False(In.GetMouseButtonUp(0));
    }

    [Fact]
    public void TouchPhasesAndMovement()
    {
        In.Enqueue(new InputEvent.TouchDown(3, new Vector2(10, 20)));
        t.Frame();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).phase);
        Assert.Equal(3, In.GetTouch(0).fingerId);

        In.Enqueue(new InputEvent.TouchMoved(3, new Vector2(15, 20)));
        In.Enqueue(new InputEvent.TouchMoved(3, new Vector2(18, 24)));
        t.Frame();
        Assert.Equal(TouchPhase.Moved, In.GetTouch(0).phase);
        // Moves within one frame add up: from (10, 20) to (18, 24) is (8, 4), not just the last
        // step.
        Assert.Equal(new Vector2(8, 4), In.GetTouch(0).deltaPosition);

        t.Frame();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).phase);

        In.Enqueue(new InputEvent.TouchUp(3, new Vector2(18, 24)));
        t.Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).phase);
        // An ended touch stays listed for one frame and is gone in the next.
        t.Frame();
        Assert.Equal(0, In.touchCount);
    }

    [Fact]
    public void ATapWithinOneFrameStillBegins()
    {
        In.Enqueue(new InputEvent.TouchDown(0, Vector2.One));
        In.Enqueue(new InputEvent.TouchUp(0, Vector2.One));
        t.Frame();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).phase);
        t.Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).phase);
    }

    [Fact]
    public void BackKeyAndPointerOverUiThroughTheFacade()
    {
        In.Enqueue(new InputEvent.KeyDown(KeyCode.Escape));
        In.Enqueue(new InputEvent.PointerMoved(new Vector2(5, 6)));
        // The query without an argument passes −1 as the pointer id, so this rule answers true for
        // it and false for finger 2.
        In.PointerOverUI = id => id == -1;
        t.Frame();
        Assert.True(Platform.Input.Input.GetKeyDown(KeyCode.Escape));
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), Platform.Input.Input.mousePosition);
        Assert.True(Platform.Input.Input.IsPointerOverUI());
        Assert.False(Platform.Input.Input.IsPointerOverUI(2));
    }
}
