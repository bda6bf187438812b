using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Scenes;

public sealed partial class Engine
{
    public void Quit() => QuitRequested = true;

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void RunFrame()
    {
        local.Value = this;
        {
            animating = false;
            Time.Advance(Clock, afterIdle: FramesOnDemand && idleAfterLastFrame);
            Input.BeginFrame(Time.frameCount);
            // Work that ran on its own (queued results, delayed calls, routines) gets a frame after this one, for
            // whatever reacts to it a frame later.
            var ranOnItsOwn = DrainMainThreadQueue();
            RunFixedSteps();
            RunPendingStarts();
            ForEachActive(Phase.Update, static c => c.Update());
            ranOnItsOwn |= Invokes.Run();
            ranOnItsOwn |= Routines.ResumeFramePhase();
            ForEachActive(Phase.LateUpdate, static c => c.LateUpdate());
            // What the drawing shows is drawn; whatever changes from here on asks for another frame.
            dirty = false;
            Render?.Invoke();
            followUp = ranOnItsOwn;
            if (Routines.EndOfFramePhase(Time.frameCount)) dirty = true;
            if (ProcessDestroys()) dirty = true;
            if (sceneToLoad is { } next)
            {
                sceneToLoad = null;
                LoadSceneNow(next);
            }
            idleAfterLastFrame = ReasonsBesidesTimers() == FrameReasons.None;
        }
    }

    /// <summary>Tells every component the app is paused or resumed; a pause returns once pending file writes are on disk.</summary>
    public void SendApplicationPause(bool paused)
    {
        MarkDirty();
        ForEachActive(Phase.All, c => c.OnApplicationPause(paused));
        if (paused) Services.LandWrites();
    }

    /// <summary>Tells every component the app ends; returns once pending file writes are on disk.</summary>
    public void SendApplicationQuit()
    {
        ForEachActive(Phase.All, static c => c.OnApplicationQuit());
        Services.LandWrites();
    }

    /// <summary>Runs the work queued for the main thread; true when there was any.</summary>
    bool DrainMainThreadQueue()
    {
        var any = false;
        while (mainThreadQueue.TryDequeue(out var work))
        {
            any = true;
            try
            {
                work();
            }
            #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
            catch (Exception e)
            #pragma warning restore CA1031
            {
                Debug.LogError($"Main-thread work failed: {e}");
            }
        }
        return any;
    }

    void RunFixedSteps()
    {
        var steps = 0;
        while (Time.fixedTime + Time.fixedDeltaTime <= Time.time && steps < 8)
        {
            RunPendingStarts();
            Time.fixedTime += Time.fixedDeltaTime;
            ForEachActive(Phase.FixedUpdate, static c => c.FixedUpdate());
            steps++;
        }
        // Past a long stall the fixed clock jumps rather than running a burst of steps.
        if (steps == 8) Time.fixedTime = Time.time;
    }

    void RunPendingStarts()
    {
        // A Start may enable more components; go on until none is waiting. One that went inactive before its
        // Start leaves the queue and joins it again when it is enabled, so thousands of hidden labels are not
        // copied every frame.
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                c.queuedForStart = false;
                if (c.started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                Guard(c, static x => x.Start());
            }
            startBatch.Clear();
        }
    }

    enum Phase { All, FixedUpdate, Update, LateUpdate }

    // A picture holds thousands of components that never update; only those that override a phase are called in it.
    void ForEachActive(Phase phase, Action<Component> call)
    {
        // Compacting in place (no copies: a picture's lists hold thousands) only when no pass is walking them.
        if (iterating == 0 && destroyedSinceCompaction > 0)
        {
            behaviours.RemoveAll(static c => c.IsDestroyed);
            fixedList.RemoveAll(static c => c.IsDestroyed);
            updateList.RemoveAll(static c => c.IsDestroyed);
            lateList.RemoveAll(static c => c.IsDestroyed);
            destroyedSinceCompaction = 0;
        }
        var list = phase switch
        {
            Phase.FixedUpdate => fixedList,
            Phase.Update => updateList,
            Phase.LateUpdate => lateList,
            _ => behaviours,
        };
        // Components registered during the pass are appended and wait for the next one.
        var count = list.Count;
        iterating++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.started || !c.isActiveAndEnabled) continue;
                Guard(c, call);
            }
        }
        finally
        {
            iterating--;
        }
    }

    static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
        catch (Exception e)
        #pragma warning restore CA1031
        {
            Debug.LogError($"{c.GetType().Name} on \"{c.sceneObject.name}\" failed: {e}");
        }
    }

    /// <summary>Destroys what was asked to go during the frame; true when anything went.</summary>
    bool ProcessDestroys()
    {
        var any = false;
        while (pendingDestroy.Count > 0)
        {
            any = true;
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
        return any;
    }
}
