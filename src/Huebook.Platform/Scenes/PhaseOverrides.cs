using System.Collections.Concurrent;
using System.Reflection;

namespace Huebook.Platform.Scenes;

/// <summary>
/// Which per-frame methods a component type overrides, found once per type. <see cref="Starts"/> is false for a type
/// whose Start and every call that waits for it (the frame phases, pause and quit) are the empty defaults: nothing can
/// tell whether it has started, so it is taken as started when enabled instead of waiting in the start queue.
/// </summary>
internal readonly record struct PhaseOverrides(bool Fixed, bool Update, bool Late, bool Starts)
{
    static readonly ConcurrentDictionary<Type, PhaseOverrides> cache = new();

    public static PhaseOverrides Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        bool fixedStep = Overrides(t, "FixedUpdate"), update = Overrides(t, "Update"), late = Overrides(t, "LateUpdate");
        var starts = fixedStep || update || late || Overrides(t, "Start")
            || Overrides(t, "OnApplicationPause", typeof(bool)) || Overrides(t, "OnApplicationQuit");
        return new PhaseOverrides(fixedStep, update, late, starts);
    });

    static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);
}

/// <summary><see cref="PhaseOverrides.Of"/> of <typeparamref name="T"/>, found once without a look-up per component.</summary>
internal static class PhaseOverridesOf<T> where T : Component
{
    public static readonly PhaseOverrides Value = PhaseOverrides.Of(typeof(T));
}
