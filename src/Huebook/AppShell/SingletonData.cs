using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>A plain data object held once per engine, created with its defaults on first use.</summary>
public abstract class SingletonData<T> where T : SingletonData<T>, new()
{
    sealed class Slot { public T? instance; }

    public static T Instance
    {
        get
        {
            var slot = Engine.Current.Services.Get<Slot>();
            return slot.instance ??= new T();
        }
        set => Engine.Current.Services.Get<Slot>().instance = value;
    }
}
