namespace Huebook.Desktop.Scripting;

/// <summary>Keys held around a scripted key press ("ctrl+shift+z"); each is pressed as its left-hand key.</summary>
[Flags]
internal enum KeyModifiers
{
    None = 0,
    Ctrl = 1,
    Shift = 2,
    Alt = 4,
}
