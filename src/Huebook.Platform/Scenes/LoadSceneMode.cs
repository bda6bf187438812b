/*
 * Tells handlers of SceneManager.sceneLoaded which kind of load brought the scene in.
 */
namespace Huebook.Platform.Scenes;

public enum LoadSceneMode { Single, Additive }
