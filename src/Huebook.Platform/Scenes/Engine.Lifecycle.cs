namespace Huebook.Platform.Scenes;

public sealed partial class Engine
{
    internal void Register(Component c) => Register(c, PhaseOverrides.Of(c.GetType()));

    /// <summary>Registers <paramref name="c"/>, whose type's <paramref name="overrides"/> the caller knows.</summary>
    internal void Register(Component c, PhaseOverrides overrides)
    {
        behaviours.Add(c);
        if (overrides.Fixed) fixedList.Add(c);
        if (overrides.Update) updateList.Add(c);
        if (overrides.Late) lateList.Add(c);
        c.startless = !overrides.Starts;
        RefreshEnabled(c);
    }

    internal void RefreshSubtree(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) RefreshEnabled(c);
        foreach (var child in o.children.ToArray()) RefreshSubtree(child);
    }

    internal void RefreshEnabled(Component c)
    {
        if (deferDepth > 0)
        {
            if (!c.queuedDeferred)
            {
                c.queuedDeferred = true;
                deferred.Add(c);
            }
            return;
        }
        if (c.IsDestroyed) return;
        if (!c.awoken && c.sceneObject.activeInHierarchy)
        {
            c.awoken = true;
            c.Awake();
            if (c.IsDestroyed) return;
        }
        var want = c.isActiveAndEnabled;
        if (want != c.enabledCalled) dirty = true; // something appears or goes
        if (want && !c.enabledCalled)
        {
            c.enabledCalled = true;
            c.OnEnable();
            // A picture's thousands of shapes, renderers and colliders have no Start to wait for.
            if (c.startless) c.started = true;
            else if (!c.started && !c.queuedForStart)
            {
                c.queuedForStart = true;
                pendingStart.Add(c);
            }
        }
        else if (!want && c.enabledCalled)
        {
            c.enabledCalled = false;
            Routines.StopAll(c);
            c.OnDisable();
        }
    }

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public void Destroy(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.IsDestroyed && !o.pendingDestroy:
                o.pendingDestroy = true;
                pendingDestroy.Add(o);
                break;
            case Component c when !c.IsDestroyed && !c.queuedDestroy:
                c.queuedDestroy = true;
                pendingDestroy.Add(c);
                break;
        }
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run now, children first for each object's components.</summary>
    public void DestroyNow(object target)
    {
        dirty = true;
        if (target is Component c)
        {
            DestroyComponent(c);
            return;
        }
        DestroyTree((SceneObject)target, detach: true);
    }

    void DestroyTree(SceneObject o, bool detach)
    {
        if (o.IsDestroyed) return;
        // Descendants of a dying object are not detached one by one: the whole child list goes with it.
        foreach (var child in o.Children.ToArray()) DestroyTree(child, detach: false);
        foreach (var comp in o.components.ToArray()) DestroyComponent(comp);
        o.IsDestroyed = true;
        o.ClearChildren();
        if (detach) o.Detach();
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Routines.StopAll(c);
            c.OnDisable();
        }
        Routines.StopAll(c);
        Invokes.Cancel(c);
        c.IsDestroyed = true;
        if (c.awoken) c.OnDestroy();
        c.sceneObject.components.Remove(c);
        // Left in the lists (and the start queue) marked destroyed; passes skip it and the next one compacts.
        destroyedSinceCompaction++;
    }
}
