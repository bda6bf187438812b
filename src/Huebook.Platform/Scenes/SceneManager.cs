namespace Huebook.Platform.Scenes;

/// <summary>Static facade for scene loads on the current engine.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.ActiveScene;

    /// <summary>Loads a scene by name after the current frame; persistent objects survive.</summary>
    public static void LoadScene(string name) => Engine.Current.LoadScene(name);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Engine.Current.SceneLoaded += value;
        remove
        {
            if (Engine.HasCurrent) Engine.Current.SceneLoaded -= value;
        }
    }
}
