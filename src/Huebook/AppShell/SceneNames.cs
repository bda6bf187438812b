/*
 * Keys for the scenes; StartScreen hands MAIN to the scene switcher.
 */
namespace Huebook.AppShell;

public static class SceneNames
{
    public const string SPLASH = "Splash";
    public const string MAIN = "Main";
    public const string COLORING = "Coloring";
}
