using Clearway.Engine.Physics;
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Physics;

/// <summary>
/// Contacts that begin and end in play, after the scene is loaded, allocate nothing: neither in Jitter's own step
/// (arbiters, each body's contact set and links, islands merging and splitting, continuous collision) nor in the
/// engine's pairs. Each round is a scene of its own, so nothing is warm from an earlier round but the code.
/// </summary>
public sealed class SteadyContactTests
{
    public enum Play
    {
        /// <summary>Balls prepared switched off are thrown through rows of resting blocks, knocking them together.</summary>
        BallsThroughRows,

        /// <summary>Stacks prepared switched off (the bonus run) come on at once and fall onto the ground and each other.</summary>
        ParkedStacksSwitchedOn,

        /// <summary>The same balls and rows in a level's water: a trigger as big as the scene, whose query meets every block.</summary>
        BallsThroughRowsInWater,
    }

    [Theory]
    [InlineData(Play.BallsThroughRows)]
    [InlineData(Play.ParkedStacksSwitchedOn)]
    [InlineData(Play.BallsThroughRowsInWater)]
    public void New_contacts_in_a_loaded_scene_allocate_nothing(Play play)
    {
        // The first round compiles every path. The runtime itself now and then allocates a few bytes on a test's
        // thread; play that allocates does so in every round, so the quietest of three is judged.
        var (_, firstContacts) = Round(play);
        Assert.True(firstContacts > 0);
        var quietest = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var (bytes, contacts) = Round(play);
            Assert.Equal(firstContacts, contacts);
            quietest = Math.Min(quietest, bytes);
        }

        Assert.Equal(0, quietest);
    }

    [Fact]
    public void A_block_taken_out_of_a_settled_row_splits_its_island_allocating_nothing()
    {
        // Jitter searches the island from both sides of the lost contact in queues it keeps per thread, which
        // keep their room from one round to the next: each round's row is twice as long as the last one's.
        _ = Split(blocks: 12);
        var quietest = long.MaxValue;
        for (var blocks = 24; blocks <= 96; blocks *= 2)
        {
            quietest = Math.Min(quietest, Split(blocks));
        }

        Assert.Equal(0, quietest);
    }

    /// <summary>Bytes allocated while the middle block of a settled row of touching blocks is taken out.</summary>
    private static long Split(int blocks)
    {
        using var s = new PhysicsScene();
        _ = s.Ground(width: blocks + 10f, length: 10f);
        var row = new List<GameObject>();
        for (var i = 0; i < blocks; i++)
        {
            row.Add(s.Block(new Vec3((i - (blocks / 2f)) * 0.999f, 0.5f, 0f)));
        }

        s.Seconds(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        row[blocks / 2].SetActive(false);
        s.Seconds(0.1f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Bytes allocated in play after the load, and how many contacts began in it.</summary>
    private static (long bytes, int contacts) Round(Play play)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground(width: 60f, length: 60f);
        var counter = ground.AddComponent<BeginCounter>();
        var waiting = new List<GameObject>();
        if (play == Play.BallsThroughRowsInWater)
        {
            _ = s.Trigger(new Vec3(0f, 2f, 0f), new Vec3(60f, 6f, 60f), "water");
        }

        if (play is Play.BallsThroughRows or Play.BallsThroughRowsInWater)
        {
            for (var row = 0; row < 3; row++)
            {
                for (var i = 0; i < 8; i++)
                {
                    s.Block(new Vec3((i - 3.5f) * 1.05f, 0.5f, row * 1.05f)).AddComponent<BeginCounter>();
                }
            }

            // In the water more balls are thrown than stood in it when the scene was built.
            var balls = play == Play.BallsThroughRowsInWater ? 10 : 6;
            for (var i = 0; i < balls; i++)
            {
                var ball = s.Ball(new Vec3((i - (balls / 2f) + 0.5f) * 1.3f, 0.6f, -8f), new Vec3(0f, 0f, 25f), radius: 0.35f);
                ball.GetComponent<RigidBody>()!.useGravity = true;
                waiting.Add(ball);
            }
        }
        else
        {
            for (var stack = 0; stack < 6; stack++)
            {
                for (var level = 0; level < 5; level++)
                {
                    var x = ((stack % 3) - 1f) * 1.5f;
                    var z = (stack / 3) * 1.5f;
                    waiting.Add(s.Block(new Vec3(x + (level * 0.2f), 1f + (level * 1.3f), z)));
                }
            }
        }

        foreach (var go in waiting)
        {
            go.SetActive(false);
        }

        // The load: the scene is built and what stands settles.
        s.Seconds(1f);
        counter.begins = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in waiting)
        {
            go.SetActive(true);
        }

        s.Seconds(3f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var contacts = counter.begins;
        foreach (var go in waiting)
        {
            Assert.True(go.transform.position.Y > -1f, $"{go.name} fell through");
        }

        return (bytes, contacts);
    }

    /// <summary>Counts the contacts that begin on its object, as a game's hook would hear of them.</summary>
    private sealed class BeginCounter : Component
    {
        public int begins;

        protected internal override void onContactBegin(GameObject other) => begins++;
    }
}
