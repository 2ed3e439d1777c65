using Clearway.Engine.Input;
using Clearway.Engine.Logging;
using Clearway.Engine.Rendering;
using Clearway.Engine.Scenes;
using Clearway.Engine.Storage;

namespace Clearway.Engine.Headless;

/// <summary>
/// Runs a world without a window: fixed frame time, scripted presses, log lines kept in memory.
/// Tests, the autoplayer and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    /// <summary>Creates a harness with its own world; <paramref name="keepInformation"/> off keeps only error lines.</summary>
    public HeadlessHarness(int seed = 1, IKeyValueStore? store = null, float frameTime = 1f / 60f, bool keepInformation = true)
    {
        logs = new MemoryLogSink { keepsInformation = keepInformation };
        scriptedPointer = new ScriptedPointer();
        world = new GameWorld(new Log(logs), store, seed) { rethrowHookExceptions = true };
        world.input.backend = scriptedPointer;
        this.frameTime = frameTime;
    }

    /// <summary>Frees the world it runs.</summary>
    public void Dispose() => world.Dispose();

    /// <summary>The world being run.</summary>
    public GameWorld world { get; }

    /// <summary>Every log line written.</summary>
    public MemoryLogSink logs { get; }

    /// <summary>The scripted pointer feeding the world.</summary>
    public ScriptedPointer scriptedPointer { get; }

    /// <summary>Length of every frame in seconds.</summary>
    public float frameTime { get; set; }

    /// <summary>Error lines written so far.</summary>
    public IEnumerable<string> errors => logs.Errors;

    /// <summary>Adds a scene built by a function and returns its index.</summary>
    public int AddScene(string name, Action<GameWorld> build) => world.AddScene(new SceneDefinition(name, build));

    /// <summary>Loads a scene and runs the frame that swaps it in.</summary>
    public void Load(int index)
    {
        world.LoadScene(index);
        Step();
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Frame(frameTime);
        }
    }

    /// <summary>Runs frames until at least the given game time has passed.</summary>
    public void StepFor(float seconds) => world.RunFor(seconds, frameTime);

    /// <summary>Runs frames until a condition holds or the time limit passes; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var end = world.time.timeAsDouble + maxSeconds;
        while (!condition())
        {
            if (world.time.timeAsDouble >= end)
            {
                return false;
            }

            world.Frame(frameTime);
        }

        return true;
    }

    /// <summary>Queues a press at a screen point; the next frame sees it.</summary>
    public void Press(Vec2 screenPoint) => scriptedPointer.Press(screenPoint);

    /// <summary>Queues a press on the screen point where the main camera sees a world point.</summary>
    public void PressAt(Vec3 worldPoint)
    {
        var camera = Camera.MainOf(world) ?? throw new InvalidOperationException("no live camera to aim through");
        var s = camera.WorldToScreenPoint(worldPoint);
        scriptedPointer.Press(new Vec2(s.X, s.Y));
    }
}
