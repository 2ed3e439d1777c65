using System.Collections;
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Scenes;

public sealed class TaskAndCallTests
{
    [Theory]
    [InlineData(1f / 60f, 31)]
    [InlineData(0.02f, 26)]
    [InlineData(0.1f, 6)]
    public void A_wait_of_half_a_second_resumes_at_the_first_frame_after_it(float frameTime, long expectedFrame)
    {
        using var h = new HeadlessHarness(frameTime: frameTime);
        var owner = new GameObject("o", h.world).AddComponent<Probe>();
        long resumedAt = -1;
        h.Step();
        owner.startTask("wait", WaitThen(0.5f, () => resumedAt = h.world.time.frameCount));

        h.StepFor(1f);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void Stopping_a_task_by_name_stops_only_that_name()
    {
        using var h = new HeadlessHarness();
        var owner = new GameObject("o", h.world).AddComponent<Probe>();
        var a = 0;
        var b = 0;
        owner.startTask("a", Forever(() => a++));
        owner.startTask("b", Forever(() => b++));
        h.Step(3);

        owner.stopTask("a");
        h.Step(3);

        Assert.Equal(4, a);
        Assert.Equal(7, b);
        Assert.False(owner.isTaskRunning("a"));
        Assert.True(owner.isTaskRunning("b"));
    }

    [Fact]
    public void A_task_ends_with_its_object_but_a_delayed_call_survives_deactivation()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var owner = new GameObject("o", h.world).AddComponent<Probe>();
        owner.journal = journal;
        var ticks = 0;
        owner.startTask("t", Forever(() => ticks++));
        owner.callLater(nameof(Probe.Ping), 0.1f);

        owner.gameObject.SetActive(false);
        h.StepFor(0.2f);
        owner.gameObject.SetActive(true);
        h.Step(2);

        Assert.Equal(1, ticks);
        Assert.Single(journal, j => j.StartsWith("p.ping", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancel_all_drops_pending_calls_and_later_calls_still_run()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var owner = new GameObject("o", h.world).AddComponent<Probe>();
        owner.journal = journal;
        owner.callLater(nameof(Probe.Ping), 0.1f);
        owner.callLater(nameof(Probe.Pong), 0.2f);

        owner.cancelAllCalls();
        owner.callLater(nameof(Probe.Pong), 0.05f);
        h.StepFor(0.5f);

        Assert.Equal(["p.pong@3"], journal.Where(j => j.Contains('@', StringComparison.Ordinal)));
    }

    [Fact]
    public void Calls_due_at_the_same_time_run_in_the_order_they_were_made()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var first = new GameObject("a", h.world).AddComponent<Probe>();
        var second = new GameObject("b", h.world).AddComponent<Probe>();
        first.journal = second.journal = journal;
        first.label = "a";
        second.label = "b";

        second.callLater(nameof(Probe.Pong), 0.5f);
        first.callLater(nameof(Probe.Ping), 0.5f);
        second.callLater(nameof(Probe.Ping), 0.5f);
        first.callLater(nameof(Probe.Ping), 0.25f);
        h.StepFor(1f);

        Assert.Equal(["a.ping@15", "b.pong@30", "a.ping@30", "b.ping@30"], journal.Where(j => j.Contains('@', StringComparison.Ordinal)));
    }

    [Fact]
    public void Calling_a_missing_method_by_name_fails_at_the_call_site()
    {
        using var h = new HeadlessHarness();
        var owner = new GameObject("o", h.world).AddComponent<Probe>();

        var e = Assert.Throws<MissingMethodException>(() => owner.callLater("nope", 1f));
        Assert.Contains("nope", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_routine_started_again_and_again_runs_whole_each_time_and_the_world_allocates_no_task_for_it()
    {
        using var h = new HeadlessHarness();
        // A component with no hooks of its own, so only the scheduler could allocate.
        var owner = new GameObject("o", h.world).AddComponent<Quiet>();
        var steps = new Steps(3);
        for (var i = 0; i < 3; i++)
        {
            RunOut(h, owner, steps);
        }

        // The runtime itself now and then allocates a few bytes on a test's thread; a scheduler that allocates does
        // so in every round, so the quietest of two rounds of five is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++)
            {
                RunOut(h, owner, steps);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(13 * 3, steps.total);

        // The task that ran "a" now runs "b": nothing of the stopped one shows through.
        owner.startTask("a", Forever(() => { }));
        owner.stopTask("a");
        h.Step();
        owner.startTask("b", steps.Restart());
        Assert.False(owner.isTaskRunning("a"));
        Assert.True(owner.isTaskRunning("b"));

        static void RunOut(HeadlessHarness h, Quiet owner, Steps steps)
        {
            owner.startTask("steps", steps.Restart());
            while (owner.isTaskRunning("steps"))
            {
                h.Step();
            }
        }
    }

    [Fact]
    public void A_new_worlds_first_routines_take_tasks_it_made_with_itself()
    {
        // A fresh world each round, with a routine object made before it is measured; the runtime now and then
        // allocates a few bytes on a test's thread, so the quietest of three worlds is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            using var h = new HeadlessHarness();
            var owner = new GameObject("o", h.world).AddComponent<Quiet>();
            var steps = Enumerable.Range(0, 8).Select(_ => new Steps(2)).ToArray();
            var names = steps.Select((_, i) => "s" + i).ToArray();
            h.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < steps.Length; i++)
            {
                owner.startTask(names[i], steps[i].Restart());
            }

            h.Step(3);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.All(steps, s => Assert.Equal(2, s.total));
        }

        Assert.Equal(0, quietest);
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(3, 2, 1)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 1, 2)]
    public void A_components_first_tasks_start_and_end_in_any_order_allocating_nothing_and_each_end_leaves_the_others_running(int a, int b, int c)
    {
        using var h = new HeadlessHarness();
        var lengths = new[] { a, b, c };
        var names = new[] { "a", "b", "c" };
        var steps = lengths.Select(n => new Steps(n)).ToArray();

        // Spare tasks from a component that ran three at once, so only what a new owner needs is left to make.
        var warm = new GameObject("warm", h.world).AddComponent<Quiet>();
        for (var i = 0; i < 3; i++)
        {
            warm.startTask(names[i], steps[i].Restart());
        }

        h.Step(4);

        // Each round a component no task ran on yet; the runtime now and then allocates a few bytes on a test's
        // thread, so the quietest round is judged.
        var quietest = long.MaxValue;
        var seen = new bool[3, 4];
        for (var round = 0; round < 3; round++)
        {
            var owner = new GameObject("o" + round, h.world).AddComponent<Quiet>();
            h.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 3; i++)
            {
                owner.startTask(names[i], steps[i].Restart());
            }

            var frames = 0;
            while (frames < 4)
            {
                for (var i = 0; i < 3; i++)
                {
                    seen[i, frames] = owner.isTaskRunning(names[i]);
                }

                h.Step();
                frames++;
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);

            // A routine of n steps has run its first at the start and is still running for n - 1 more frames.
            for (var i = 0; i < 3; i++)
            {
                for (var f = 0; f < 4; f++)
                {
                    Assert.Equal(f < lengths[i], seen[i, f]);
                }
            }

            // With the others ended, the owner's tasks are gone: a stop by name touches nothing and a new one runs.
            owner.stopTask("b");
            owner.startTask("b", steps[1].Restart());
            Assert.True(owner.isTaskRunning("b"));
            owner.stopAllTasks();
            h.Step();
            Assert.False(owner.isTaskRunning("b"));
        }

        Assert.Equal(0, quietest);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    private static IEnumerator Forever(Action each)
    {
        while (true)
        {
            each();
            yield return null;
        }
    }

    [Fact]
    public void Methods_bound_ahead_are_called_and_started_by_name_the_first_time_with_nothing_allocated_but_the_routine_and_a_prepared_routine_not_even_that()
    {
        CallScheduler.BindNamedMethods(typeof(TaskAndCallTests).Assembly);
        using var h = new HeadlessHarness();

        // Each kind is called and started by name here for the first time in the process; the runtime now and
        // then allocates a few bytes on a test's thread, so the quietest kind of each sort is judged.
        var quietestCall = long.MaxValue;
        var quietestStart = long.MaxValue;
        var quietestPrepared = long.MaxValue;
        foreach (var owner in new BoundAhead[]
        {
            new GameObject("a", h.world).AddComponent<BoundAheadA>(),
            new GameObject("b", h.world).AddComponent<BoundAheadB>(),
            new GameObject("c", h.world).AddComponent<BoundAheadC>(),
            new GameObject("d", h.world).AddComponent<PreparedKindA>(),
            new GameObject("e", h.world).AddComponent<PreparedKindB>(),
            new GameObject("f", h.world).AddComponent<PreparedKindC>(),
        })
        {
            // A task of its own first, so the component's task list and a spare task exist.
            owner.startTask("warm", owner.Count());
            h.Step(3);

            var before = GC.GetAllocatedBytesForCurrentThread();
            owner.callLater(nameof(BoundAhead.Ring), 0f);
            quietestCall = Math.Min(quietestCall, GC.GetAllocatedBytesForCurrentThread() - before);

            before = GC.GetAllocatedBytesForCurrentThread();
            _ = owner.Count();
            var routine = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            owner.startTask(nameof(BoundAhead.Count));
            var start = GC.GetAllocatedBytesForCurrentThread() - before;
            if (owner is PreparedKind)
            {
                quietestPrepared = Math.Min(quietestPrepared, start + routine);
            }
            else
            {
                quietestStart = Math.Min(quietestStart, start - routine);
            }

            h.Step(3);
            Assert.Equal(1, owner.rings);
            Assert.Equal(2, owner.counted);
        }

        Assert.Equal(0, quietestCall);
        Assert.Equal(0, quietestStart);
        Assert.Equal(0, quietestPrepared);
    }

    [Fact]
    public void A_prepared_routine_started_by_name_runs_whole_each_time_allocating_nothing_and_a_start_while_it_runs_gets_a_copy()
    {
        CallScheduler.BindNamedMethods(typeof(TaskAndCallTests).Assembly);
        using var h = new HeadlessHarness();
        var owner = new GameObject("o", h.world).AddComponent<Counting>();
        RunOut(h, owner);

        // The runtime now and then allocates a few bytes on a test's thread; a start that makes its routine does
        // so in every round, so the quietest of three rounds of four is judged.
        var quietest = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 4; i++)
            {
                RunOut(h, owner);
            }

            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(13 * Counting.Length, owner.counted);
        Assert.Equal(13, owner.ends);

        // A second start two frames into a run: both run their three steps, neither cut short nor restarted.
        owner.startTask(nameof(Counting.count));
        h.Step(2);
        owner.startTask(nameof(Counting.count));
        var frames = 0;
        while (owner.isTaskRunning(nameof(Counting.count)))
        {
            h.Step();
            frames++;
        }

        Assert.Equal(15 * Counting.Length, owner.counted);
        Assert.Equal(15, owner.ends);
        Assert.Equal(Counting.Length, frames);

        static void RunOut(HeadlessHarness h, Counting owner)
        {
            owner.startTask(nameof(Counting.count));
            while (owner.isTaskRunning(nameof(Counting.count)))
            {
                h.Step();
            }
        }
    }

    private sealed class Quiet : Component
    {
    }

    // A routine object made with its component and handed out by name, as the game's are.
    private sealed class Counting : Component
    {
        public const int Length = 3;
        private readonly Steps steps;

        public Counting() => steps = new Steps(this);

        public int counted { get; private set; }

        public int ends { get; private set; }

        public Steps count() => restartRoutine(steps, nameof(count));

        public sealed class Steps(Counting owner) : PreparedRoutine
        {
            private int done;

            public override bool MoveNext()
            {
                if (done == Length)
                {
                    owner.ends++;
                    return false;
                }

                done++;
                owner.counted++;
                return true;
            }

            public override void Reset() => done = 0;

            public override PreparedRoutine Copy() => new Steps(owner);
        }
    }

    private abstract class BoundAhead : Component
    {
        public int rings { get; protected set; }

        public int counted { get; protected set; }

        public abstract void Ring();

        public abstract IEnumerator Count();
    }

    // Kinds no other test uses, each with methods of its own, so nothing but the binding ahead can have bound
    // them or readied them for reflection.
    private sealed class BoundAheadA : BoundAhead
    {
        public override void Ring() => rings++;

        public override IEnumerator Count()
        {
            counted++;
            yield return null;
        }
    }

    private sealed class BoundAheadB : BoundAhead
    {
        public override void Ring() => rings++;

        public override IEnumerator Count()
        {
            counted++;
            yield return null;
        }
    }

    private sealed class BoundAheadC : BoundAhead
    {
        public override void Ring() => rings++;

        public override IEnumerator Count()
        {
            counted++;
            yield return null;
        }
    }

    // Kinds whose routine is a prepared object, handed out again at every start.
    private abstract class PreparedKind : BoundAhead
    {
        private readonly Once once;

        protected PreparedKind() => once = new Once(this);

        public override void Ring() => rings++;

        public override Once Count() => restartRoutine(once, nameof(Count));

        public void Counted() => counted++;

        public sealed class Once(PreparedKind owner) : PreparedRoutine
        {
            private bool done;

            public override bool MoveNext()
            {
                if (done)
                {
                    return false;
                }

                done = true;
                owner.Counted();
                return true;
            }

            public override void Reset() => done = false;

            public override PreparedRoutine Copy() => new Once(owner);
        }
    }

    private sealed class PreparedKindA : PreparedKind
    {
    }

    private sealed class PreparedKindB : PreparedKind
    {
    }

    private sealed class PreparedKindC : PreparedKind
    {
    }

    // A routine object of its own, started again rather than made anew: a frame a step, then it ends.
    private sealed class Steps(int length) : IEnumerator
    {
        private int left;

        public int total { get; private set; }

        public object? Current => null;

        public Steps Restart()
        {
            left = length;
            return this;
        }

        public bool MoveNext()
        {
            if (left == 0)
            {
                return false;
            }

            left--;
            total++;
            return true;
        }

        public void Reset() => left = length;
    }
}
