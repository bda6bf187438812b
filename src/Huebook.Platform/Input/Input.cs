using System.Numerics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Input;

/// <summary>Static facade over the current engine's <see cref="InputState"/>.</summary>
public static class Input
{
    static InputState State => Engine.Current.Input;

    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Touch[] touches => [.. State.Touches];
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static Vector3 mousePosition => new(State.PointerPosition, 0f);
    public static Vector2 mouseScrollDelta => State.ScrollDelta;
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool anyKeyDown => State.anyKeyDown;

    /// <summary>The characters typed since the last frame.</summary>
    public static string inputString => State.inputString;

    /// <summary>Whether the mouse (-1) or a finger is over a user-interface control.</summary>
    public static bool IsPointerOverUI(int pointerId = -1) => State.IsPointerOverUI(pointerId);
}
