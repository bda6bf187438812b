/*
 * Compares each frame's device state with the state remembered from the previous Poll and queues
 * an event for every difference. Movement goes first, then buttons, wheel and keys, so a press is
 * handled with the pointer already in place. Presses and scrolling count only inside the active
 * window, but releases always pass, so nothing stays stuck down.
 */
using System.Numerics;
using Huebook.Platform.Input;
using Microsoft.Xna.Framework.Input;

namespace Huebook.Desktop.Devices;

/// <summary>
/// Turns MonoGame's mouse and keyboard state into engine input events once per frame. The mouse is the pointer,
/// mouse button 0 and finger 0 at once, so touch-driven code works with it; the wheel reports notches.
/// </summary>
internal sealed class MouseKeyboard
{
    const float WheelNotch = 120f;

    readonly HashSet<Keys> held = [];
    bool leftDown;
    bool rightDown;
    bool middleDown;
    int lastWheel;
    int lastHorizontalWheel;
    /// <summary>
    /// NaN equals nothing, so the first Poll always reports a position.
    /// </summary>
    Vector2 lastPosition = new(float.NaN);
    bool first = true;

    public void Poll(InputState input, MouseState mouse, KeyboardState keyboard, int windowWidth, int windowHeight, bool windowActive)
    {
        // Flips y to count from the bottom: in a window 960 high, mouse.Y 100 becomes 860.
        var position = new Vector2(mouse.X, windowHeight - mouse.Y);
        if (first)
        {
            // The wheel values are running totals, so the first Poll takes them as its baseline;
            // otherwise an old total would arrive as one big scroll.
            lastWheel = mouse.ScrollWheelValue;
            lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
            first = false;
        }
        if (position != lastPosition)
        {
            input.Enqueue(new InputEvent.PointerMoved(position));
            if (leftDown) input.Enqueue(new InputEvent.TouchMoved(0, position));
            lastPosition = position;
        }

        var inside = windowActive && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
        var left = mouse.LeftButton == ButtonState.Pressed;
        // A press outside is not recorded, so a button still held when the pointer enters is
        // reported as pressed then.
        if (left != leftDown && (inside || !left))
        {
            leftDown = left;
            if (left)
            {
                input.Enqueue(new InputEvent.ButtonDown(0));
                input.Enqueue(new InputEvent.TouchDown(0, position));
            }
            else
            {
                input.Enqueue(new InputEvent.ButtonUp(0));
                input.Enqueue(new InputEvent.TouchUp(0, position));
            }
        }
        rightDown = Button(input, 1, mouse.RightButton == ButtonState.Pressed, rightDown, inside);
        middleDown = Button(input, 2, mouse.MiddleButton == ButtonState.Pressed, middleDown, inside);

        var wheel = mouse.ScrollWheelValue - lastWheel;
        var horizontal = mouse.HorizontalScrollWheelValue - lastHorizontalWheel;
        // Updated even when the scroll is not reported, so turns made outside the window are
        // dropped, not saved up. A change of 240 inside gives 2 notches.
        lastWheel = mouse.ScrollWheelValue;
        lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
        if ((wheel != 0 || horizontal != 0) && inside) input.Enqueue(new InputEvent.Scrolled(new Vector2(horizontal / WheelNotch, wheel / WheelNotch)));

        // An inactive window counts as no keys pressed, so the loop below releases every held key
        // when focus is lost.
        var pressed = windowActive ? keyboard.GetPressedKeys() : [];
        foreach (var key in pressed)
        {
            // Add is true only on the first Poll that sees the key, so holding it sends no
            // repeats.
            if (held.Add(key) && KeyMap.TryMap(key, out var code)) input.Enqueue(new InputEvent.KeyDown(code));
        }
        // Loops over a copy because the body removes from the set.
        foreach (var key in held.ToArray())
        {
            if (Array.IndexOf(pressed, key) >= 0) continue;
            held.Remove(key);
            if (KeyMap.TryMap(key, out var code)) input.Enqueue(new InputEvent.KeyUp(code));
        }
    }

    static bool Button(InputState input, int button, bool now, bool was, bool inside)
    {
        // Returns the old state when nothing changed or a press is ignored; the caller must store
        // the result for the next comparison.
        if (now == was || (now && !inside)) return was;
        input.Enqueue(now ? new InputEvent.ButtonDown(button) : new InputEvent.ButtonUp(button));
        return now;
    }
}
