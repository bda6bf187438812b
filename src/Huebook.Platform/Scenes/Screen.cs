namespace Huebook.Platform.Scenes;

/// <summary>Static facade over the current engine's window size.</summary>
public static class Screen
{
    public static int width => Engine.Current.Screen.width;
    public static int height => Engine.Current.Screen.height;
    public static float dpi => Engine.Current.Screen.dpi;
}
