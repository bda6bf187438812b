using System.Reflection;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Timing;

/// <summary>Delayed and repeating calls of a component's method, kept by method name so they can be cancelled by name.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly FrameTime time;
    readonly List<Entry> entries = [];

    internal InvokeScheduler(FrameTime time) => this.time = time;

    public void Invoke(Component owner, string methodName, float delay, float repeatRate = -1f)
    {
        var method = FindMethod(owner.GetType(), methodName)
            ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = () => method.Invoke(owner, null),
            Due = time.time + Math.Max(0f, delay),
            Repeat = repeatRate,
        });
    }

    public void Cancel(Component owner, string? methodName = null)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) e.Cancelled = true;
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(Component owner, string? methodName = null) =>
        entries.Any(e => !e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName));

    internal void Run()
    {
        foreach (var e in entries.ToArray())
        {
            if (e.Cancelled || time.time < e.Due) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Call();
            }
            catch (TargetInvocationException ex)
            {
                Debug.LogError($"Delayed call {e.Name} of {e.Owner.GetType().Name} failed: {ex.InnerException}");
            }
        }
        entries.RemoveAll(e => e.Cancelled);
    }

    static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
