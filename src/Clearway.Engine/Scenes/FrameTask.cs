using System.Collections;

namespace Clearway.Engine.Scenes;

/// <summary>
/// A running routine on a component; advances once per frame or after a wait. The scheduler keeps ended ones and
/// hands them out again for later routines, so starting a routine in play allocates no task.
/// </summary>
public sealed class FrameTask
{
    internal FrameTask()
    {
    }

    internal FrameTask(Component owner, string name, IEnumerator routine) => Begin(owner, name, routine);

    /// <summary>The name it was started under.</summary>
    public string name { get; private set; } = string.Empty;

    /// <summary>False once the routine returned or was stopped.</summary>
    public bool running { get; internal set; }

    internal Component owner { get; private set; } = null!;

    internal IEnumerator routine { get; private set; } = null!;

    internal double resumeAt { get; set; }

    // The next task of the same owner, running or not yet taken out.
    internal FrameTask? nextOfOwner { get; set; }

    internal void Begin(Component by, string taskName, IEnumerator routineToRun)
    {
        owner = by;
        name = taskName;
        routine = routineToRun;
        running = true;
        resumeAt = 0;
    }

    // An ended task holds on to nothing, so a spare one keeps neither its component nor its routine alive.
    internal void End()
    {
        owner = null!;
        routine = null!;
        name = string.Empty;
        nextOfOwner = null;
    }
}

/// <summary>Runs every component's frame tasks in start order.</summary>
public sealed class TaskScheduler
{
    // Sums of frame times drift by a few ulps; a wait of 0.5 s must still end on the frame that reaches 0.5 s.
    internal const double TimeEpsilon = 1e-7;

    private readonly GameWorld world;
    // Sized past the routines running at once in busy play, so the list is not regrown in the middle of it.
    private const int Room = 128;
    private readonly List<FrameTask> tasks = new(Room);
    private readonly Stack<FrameTask> spare = new(Room);

    // The spare tasks are made with the world, so even the first routines of play take one instead of making it.
    internal TaskScheduler(GameWorld world)
    {
        this.world = world;
        for (var i = 0; i < Room; i++)
        {
            spare.Push(new FrameTask());
        }
    }

    /// <summary>Number of running tasks in the world.</summary>
    public int Count => tasks.Count(t => t.running);

    internal bool Start(Component owner, string name, IEnumerator routine)
    {
        if (!owner.isActiveAndEnabled)
        {
            world.log.Error($"task \"{name}\" not started: \"{owner.gameObject.name}\" is inactive");
            return false;
        }

        FrameTask task;
        if (spare.Count > 0)
        {
            task = spare.Pop();
            task.Begin(owner, name, routine);
        }
        else
        {
            task = new FrameTask(owner, name, routine);
        }

        task.nextOfOwner = owner.firstTask;
        owner.firstTask = task;
        tasks.Add(task);

        // Like a call, the routine runs at once up to its first wait.
        Advance(task);
        return true;
    }

    internal static void Stop(Component owner, string name)
    {
        for (var t = owner.firstTask; t is not null; t = t.nextOfOwner)
        {
            if (t.name == name)
            {
                t.running = false;
            }
        }
    }

    internal static void StopAll(Component owner)
    {
        for (var t = owner.firstTask; t is not null; t = t.nextOfOwner)
        {
            t.running = false;
        }
    }

    internal static bool IsRunning(Component owner, string name)
    {
        for (var t = owner.firstTask; t is not null; t = t.nextOfOwner)
        {
            if (t.running && t.name == name)
            {
                return true;
            }
        }

        return false;
    }

    private static void Unchain(FrameTask task)
    {
        var owner = task.owner;
        if (owner.firstTask == task)
        {
            owner.firstTask = task.nextOfOwner;
            return;
        }

        for (var t = owner.firstTask; t is not null; t = t.nextOfOwner)
        {
            if (t.nextOfOwner == task)
            {
                t.nextOfOwner = task.nextOfOwner;
                return;
            }
        }
    }

    internal void RunDue()
    {
        var now = world.time.timeAsDouble;
        var count = tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (t.running && t.resumeAt <= now + TimeEpsilon && t.owner.isActiveAndEnabled)
            {
                Advance(t);
            }
        }

        Compact();
    }

    private void Advance(FrameTask task)
    {
        if (!task.routine.MoveNext())
        {
            task.running = false;
            return;
        }

        task.resumeAt = task.routine.Current switch
        {
            Wait w => world.time.timeAsDouble + w.duration,
            _ => world.time.timeAsDouble + (2 * TimeEpsilon),
        };
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.running)
            {
                tasks[w++] = t;
            }
            else
            {
                Unchain(t);
                t.End();
                spare.Push(t);
            }
        }

        if (w < tasks.Count)
        {
            tasks.RemoveRange(w, tasks.Count - w);
        }
    }
}
