namespace Huebook.Platform.Scenes;

/// <summary>Templates by resource path, as registered by the app.</summary>
public static class Resources
{
    public static Template? Load(string path) => Engine.Current.LoadTemplate(path);

    /// <summary>Instantiates the template at <paramref name="path"/>; throws when none is registered.</summary>
    public static SceneObject Instantiate(string path, SceneObject? parent = null) =>
        (Load(path) ?? throw new ArgumentException($"No template at \"{path}\".", nameof(path))).Instantiate(parent);
}
