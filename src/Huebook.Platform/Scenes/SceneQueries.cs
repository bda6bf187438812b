namespace Huebook.Platform.Scenes;

/// <summary>Finding loaded objects of a kind on the current engine.</summary>
public static class SceneQueries
{
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectsOfType<T>(includeInactive);
}
