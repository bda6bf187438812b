using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>
/// A component that lives across scene loads, reached through <see cref="Instance"/>. The getter takes the held
/// instance, else the first loaded T, else creates a hidden persistent object with a T. A second copy that a
/// scene brings along destroys its own object.
/// </summary>
public abstract class SingletonPersistent<T> : Component where T : SingletonPersistent<T>, new()
{
    sealed class Slot { public T? instance; }

    static Slot Held => Engine.Current.Services.Get<Slot>();

    public static T Instance
    {
        get
        {
            var slot = Held;
            if (slot.instance is { IsDestroyed: false } held) return held;
            slot.instance = null;
            var found = SceneQueries.FindObjectOfType<T>(includeInactive: true);
            if (found is not null)
            {
                slot.instance = found;
                return found;
            }
            var obj = new SceneObject(typeof(T).Name) { hideFlags = HideFlags.HideAndDontSave };
            SceneObject.DontDestroyOnLoad(obj);
            var created = obj.AddComponent<T>();
            slot.instance ??= created;
            return slot.instance;
        }
    }

    /// <summary>True when an instance is held and alive, without creating one.</summary>
    public static bool HasInstance => Engine.HasCurrent && Held.instance is { IsDestroyed: false };

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(sceneObject);
        var slot = Held;
        if (slot.instance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Destroy(sceneObject);
            return;
        }
        slot.instance = (T)this;
    }
}
