using Huebook.Platform.Input;

namespace Huebook.Desktop.Scripting;

/// <summary>One line of a script. Positions are reference units: x from the canvas's left edge, y from its top, the window 1920 high.</summary>
internal abstract record ScriptStep(int Line)
{
    /// <summary>Let the app run for a number of seconds.</summary>
    public sealed record Wait(int Line, double Seconds) : ScriptStep(Line);

    /// <summary>Wait until the app shows a part ("Splash", "Main", "Coloring"); fail after the time-out.</summary>
    public sealed record WaitScene(int Line, string Name, double TimeoutSeconds) : ScriptStep(Line);

    public sealed record Tap(int Line, float X, float Y) : ScriptStep(Line);

    /// <summary>Tap the centre of the target of this name in the state report, waiting up to <paramref name="TimeoutSeconds"/> for it to be there.</summary>
    public sealed record TapOn(int Line, string Name, double TimeoutSeconds) : ScriptStep(Line);

    /// <summary>The mouse wheel turned by <paramref name="Clicks"/> notches with the pointer at (X, Y); positive is away from the user, which zooms in.</summary>
    public sealed record Wheel(int Line, float X, float Y, float Clicks) : ScriptStep(Line);

    public sealed record Drag(int Line, float X1, float Y1, float X2, float Y2) : ScriptStep(Line);

    /// <summary>Two fingers on the touch screen, centred on (X, Y), moving from <paramref name="From"/> to <paramref name="To"/> apart (reference units).</summary>
    public sealed record Pinch(int Line, float X, float Y, float From, float To) : ScriptStep(Line);

    /// <summary>A key pressed and released, with <paramref name="Modifiers"/> held down around it.</summary>
    public sealed record Key(int Line, KeyCode Code, KeyModifiers Modifiers = KeyModifiers.None) : ScriptStep(Line);

    /// <summary>Characters typed, as the keyboard's text input delivers them (into the field that has the keyboard).</summary>
    public sealed record Type(int Line, string Text) : ScriptStep(Line);

    /// <summary>Save the window's picture as PNG.</summary>
    public sealed record Screenshot(int Line, string Path) : ScriptStep(Line);

    /// <summary>Save the app's state report as JSON.</summary>
    public sealed record State(int Line, string Path) : ScriptStep(Line);

    /// <summary>A file dropped on the window, as the desktop's file manager drops one.</summary>
    public sealed record Drop(int Line, string Path) : ScriptStep(Line);

    public sealed record Quit(int Line) : ScriptStep(Line);
}
