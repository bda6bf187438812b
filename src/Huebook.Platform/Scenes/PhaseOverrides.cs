using System.Collections.Concurrent;
using System.Reflection;

namespace Huebook.Platform.Scenes;

/// <summary>Which per-frame methods a component type overrides, found once per type.</summary>
internal readonly record struct PhaseOverrides(bool Fixed, bool Update, bool Late)
{
    static readonly ConcurrentDictionary<Type, PhaseOverrides> cache = new();

    public static PhaseOverrides Of(Type type) => cache.GetOrAdd(type, static t => new PhaseOverrides(
        Overrides(t, "FixedUpdate"), Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}

/// <summary><see cref="PhaseOverrides.Of"/> of <typeparamref name="T"/>, found once without a look-up per component.</summary>
internal static class PhaseOverridesOf<T> where T : Component
{
    public static readonly PhaseOverrides Value = PhaseOverrides.Of(typeof(T));
}
