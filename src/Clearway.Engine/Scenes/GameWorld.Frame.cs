using Clearway.Engine.Core;

namespace Clearway.Engine.Scenes;

/// <summary>The frame loop: begins, fixed physics steps, pointer, hooks and the calls that run them.</summary>
public sealed partial class GameWorld
{
    // Made with the world: the compiler makes a lambda's delegate at its first call, which for a level's first
    // contact or overlap would be in play.
    private readonly Action<Component, GameObject> contactBeginHook = static (c, o) => c.onContactBegin(o);
    private readonly Action<Component, GameObject> contactStayHook = static (c, o) => c.onContactStay(o);
    private readonly Action<Component, GameObject> overlapBeginHook = static (c, o) => c.onOverlapBegin(o);
    private readonly Action<Component, bool> appPauseHook = static (c, p) => c.onAppPause(p);

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetAppPaused(bool paused)
    {
        MakeCurrent();
        for (var i = 0; i < pauseHooks.Count; i++)
        {
            var c = pauseHooks[i];
            if (c.begun && c.isActiveAndEnabled)
            {
                Run(c, appPauseHook, paused);
            }
        }
    }

    /// <summary>Runs one frame of the given length (clamped to at most a third of a second).</summary>
    public void Frame(float deltaTime)
    {
        MakeCurrent();
        var dt = Math.Clamp(deltaTime, 0f, FrameTime.MaximumDeltaTime);
        time.deltaTime = dt;
        time.timeAsDouble += dt;
        time.frameCount++;

        var loaded = false;
        if (requestedScene is int next)
        {
            requestedScene = null;
            SwapScene(next);
            loaded = true;
        }

        FlushCreates();
        RunBegins();
        if (loaded)
        {
            // The load may allocate and play should not: the physics makes room for the scene now, whether or not
            // this frame steps it.
            physics.ReserveForScene();
        }

        physicsAccumulator += dt;
        var step = time.fixedDeltaTime;
        while (physicsAccumulator >= step - TaskScheduler.TimeEpsilon)
        {
            physicsAccumulator -= step;
            for (var i = 0; i < physicsHooks.Count; i++)
            {
                var c = physicsHooks[i];
                if (c.begun && c.isActiveAndEnabled)
                {
                    Run(c, static c => c.onPhysicsStep());
                }
            }

            physics.Step(step);
        }

        input.Sample();
        if (input.pressedThisFrame)
        {
            PointerPressed?.Invoke(input.position);
        }

        for (var i = 0; i < frameHooks.Count; i++)
        {
            var c = frameHooks[i];
            if (c.begun && c.isActiveAndEnabled)
            {
                Run(c, static c => c.onFrame());
            }
        }

        Tasks.RunDue();
        Calls.RunDue();

        for (var i = 0; i < lateHooks.Count; i++)
        {
            var c = lateHooks[i];
            if (c.begun && c.isActiveAndEnabled)
            {
                Run(c, static c => c.onLateFrame());
            }
        }

        for (var i = 0; i < advancers.Count; i++)
        {
            if (advancers[i] is Component { isActiveAndEnabled: true })
            {
                advancers[i].AdvanceAfterLateFrame(dt);
            }
        }

        store.Tick();
        if (listsDirty)
        {
            CompactLists();
        }
    }

    /// <summary>Runs frames of a fixed length; convenient for tests and tools.</summary>
    public void Frames(int count, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(deltaTime);
        }
    }

    /// <summary>Runs frames of a fixed length until game time has advanced by at least the given seconds.</summary>
    public void RunFor(float seconds, float deltaTime = 1f / 60f)
    {
        var end = time.timeAsDouble + seconds - TaskScheduler.TimeEpsilon;
        while (time.timeAsDouble < end)
        {
            Frame(deltaTime);
        }
    }

    /// <summary>Reports contacts and overlaps from the physics step to both objects' hooks.</summary>
    internal void DispatchContact(GameObject self, GameObject other, HookSet kind)
    {
        if (self.destroyed || !self.activeInHierarchy)
        {
            return;
        }

        // Indexed, not foreach: the interface enumerator would box on every contact report.
        var components = self.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.hooks & kind) == 0 || !c.begun || !c.isActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case HookSet.ContactBegin:
                    Run(c, contactBeginHook, other);
                    break;
                case HookSet.ContactStay:
                    Run(c, contactStayHook, other);
                    break;
                case HookSet.OverlapBegin:
                    Run(c, overlapBeginHook, other);
                    break;
            }
        }
    }

    // Begun and destroyed entries leave the list in one pass at the end: taking each out as it ran moved the
    // rest of the list every time, which a scene's thousands of new components made a wait of its own.
    private void RunBegins()
    {
        try
        {
            for (var index = 0; index < pendingBegin.Count; index++)
            {
                var c = pendingBegin[index];
                if (!c.begun && !c.gameObject.destroyed && c.isActiveAndEnabled)
                {
                    c.begun = true;
                    Run(c, static c => c.onBegin());
                }
            }
        }
        finally
        {
            pendingBegin.RemoveAll(static c => c.begun || c.gameObject.destroyed);
        }
    }

    private void Run(Component c, Action<Component> hook) => Run(c, static (c, h) => h(c), hook);

    private void Run<TArg>(Component c, Action<Component, TArg> hook, TArg arg)
    {
        if (rethrowHookExceptions)
        {
            hook(c, arg);
            return;
        }

        try
        {
            hook(c, arg);
        }
        catch (Exception e)
        {
            log.Error($"{c.GetType().Name} on \"{c.gameObject.name}\" failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
