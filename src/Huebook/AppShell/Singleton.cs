using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>A component that belongs to one scene, found or created on demand through <see cref="Instance"/>.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    sealed class Slot { public T? instance; }

    /// <summary>True when an instance exists in the current engine; asking never creates one.</summary>
    public static bool HasInstance =>
        Engine.HasCurrent && (Engine.Current.Services.Get<Slot>().instance is { IsDestroyed: false } || SceneQueries.FindObjectOfType<T>(includeInactive: true) is not null);

    public static T Instance
    {
        get
        {
            var slot = Engine.Current.Services.Get<Slot>();
            if (slot.instance is { IsDestroyed: false } held) return held;
            slot.instance = SceneQueries.FindObjectOfType<T>(includeInactive: true)
                ?? new SceneObject(typeof(T).Name).AddComponent<T>();
            return slot.instance;
        }
    }
}
