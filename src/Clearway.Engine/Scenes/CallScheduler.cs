namespace Clearway.Engine.Scenes;

/// <summary>Delayed calls by method name; due calls run in time order, then in the order they were made.</summary>
public sealed class CallScheduler
{
    private readonly GameWorld world;
    // Sized past the busiest play seen (a ball, its ripple and a block's burst each wait on a call), so the
    // queue is not regrown in the middle of play.
    private readonly PriorityQueue<PendingCall, (double Due, long Seq)> queue = new(256, DueOrder.Instance);
    private readonly List<PendingCall> due = new(64);
    private long sequence;

    internal CallScheduler(GameWorld world) => this.world = world;

    /// <summary>
    /// Binds, ahead of play, every method the components of an assembly could call later or run as a task by
    /// name: binding reflects and compiles, which the first call of each would otherwise do in the middle of
    /// play. Safe on a helper thread while the program starts.
    /// </summary>
    public static void BindNamedMethods(System.Reflection.Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var type in assembly.GetTypes())
        {
            if (!type.IsAbstract && !type.ContainsGenericParameters && type.IsSubclassOf(typeof(Component)))
            {
                MethodCache.BindAll(type);
            }
        }
    }

    /// <summary>Calls waiting to run.</summary>
    public int Count => queue.Count;

    internal void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var call = new PendingCall(owner, methodName, MethodCache.Call(owner.GetType(), methodName), owner.callGeneration);
        queue.Enqueue(call, (world.time.timeAsDouble + Math.Max(0f, delaySeconds), sequence++));
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var (call, _) in queue.UnorderedItems)
        {
            if (call.Owner == owner && call.Name == methodName && call.Generation == owner.callGeneration)
            {
                return true;
            }
        }

        return false;
    }

    internal void RunDue()
    {
        var now = world.time.timeAsDouble + TaskScheduler.TimeEpsilon;

        // Take this frame's due calls first, so a call scheduled by a running call waits for a later frame.
        while (queue.TryPeek(out _, out var key) && key.Due <= now)
        {
            due.Add(queue.Dequeue());
        }

        foreach (var call in due)
        {
            // Deactivation keeps calls; only a cancel or the end of the object drops them.
            if (call.Generation == call.Owner.callGeneration && !call.Owner.gameObject.destroyed)
            {
                call.Invoke(call.Owner);
            }
        }

        due.Clear();
    }

    internal void Clear() => queue.Clear();

    // Due time, then the order made. A comparer of its own: the default one for the pair is made by the runtime at
    // the first comparison, which is the second call waiting at once in play.
    private sealed class DueOrder : IComparer<(double Due, long Seq)>
    {
        public static readonly DueOrder Instance = new();

        public int Compare((double Due, long Seq) x, (double Due, long Seq) y)
        {
            var byDue = x.Due.CompareTo(y.Due);
            return byDue != 0 ? byDue : x.Seq.CompareTo(y.Seq);
        }
    }

    // A struct, so scheduling a call allocates nothing once the queue has grown to its working size.
    private readonly record struct PendingCall(Component Owner, string Name, Action<Component> Invoke, int Generation);
}
