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
    // Cancelled calls stay in the list, marked, while the pass walks it (calls may schedule and cancel others), and go
    // at the next compaction: no copy of the list per frame.
    readonly List<Entry> entries = [];
    int walking;
    int cancelledInList;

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
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) MarkCancelled(e);
        }
        Compact();
    }

    public bool IsInvoking(Component owner, string? methodName = null)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) return true;
        }
        return false;
    }

    /// <summary>When the first pending call is due, in scaled seconds; infinity when none is.</summary>
    internal double EarliestDue
    {
        get
        {
            var due = double.PositiveInfinity;
            foreach (var e in entries)
            {
                if (!e.Cancelled && !e.Owner.IsDestroyed) due = Math.Min(due, e.Due);
            }
            return due;
        }
    }

    /// <summary>Makes the calls that are due; true when any was made.</summary>
    internal bool Run()
    {
        var any = false;
        walking++;
        try
        {
            // Calls scheduled during the pass are appended and first looked at in the next one.
            var count = entries.Count;
            for (var i = 0; i < count; i++)
            {
                var e = entries[i];
                if (e.Cancelled || time.time < e.Due) continue;
                if (e.Owner.IsDestroyed)
                {
                    MarkCancelled(e);
                    continue;
                }
                if (e.Repeat > 0f) e.Due += e.Repeat;
                else MarkCancelled(e);
                any = true;
                try
                {
                    e.Call();
                }
                catch (TargetInvocationException ex)
                {
                    Debug.LogError($"Delayed call {e.Name} of {e.Owner.GetType().Name} failed: {ex.InnerException}");
                }
            }
        }
        finally
        {
            walking--;
        }
        Compact();
        return any;
    }

    void MarkCancelled(Entry e)
    {
        e.Cancelled = true;
        cancelledInList++;
    }

    void Compact()
    {
        if (walking > 0 || cancelledInList == 0) return;
        entries.RemoveAll(static e => e.Cancelled);
        cancelledInList = 0;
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
