/*
 * Each value serves UIScreenManager as template name under its prefab folder, as object name and
 * as dictionary and history key.
 */
namespace Huebook.AppShell;

public static class ScreenNames
{
    public const string START_SCREEN = "StartScreen";
    public const string GALLERY_SCREEN = "GalleryScreen";
    public const string COLORING_SCREEN = "ColoringScreen";
    public const string RESET_SCREEN = "ResetScreen";
    public const string DRAWER_SCREEN = "DrawerScreen";
    public const string IMPORT_SCREEN = "ImportScreen";
}
