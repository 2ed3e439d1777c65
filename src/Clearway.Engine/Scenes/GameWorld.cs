using Clearway.Engine.Core;
using Clearway.Engine.Input;
using Clearway.Engine.Logging;
using Clearway.Engine.Physics;
using Clearway.Engine.Rendering;
using Clearway.Engine.Storage;

namespace Clearway.Engine.Scenes;

/// <summary>
/// Owns every scene object and runs the frame: scene swap, begins, fixed physics steps,
/// pointer, frame hooks, tasks, delayed calls, late hooks, then engine-side advances.
/// </summary>
public sealed partial class GameWorld : IDisposable
{
    [ThreadStatic]
    private static GameWorld? current;

    private readonly List<GameObject> objects = [];
    private readonly Dictionary<string, List<GameObject>> tagIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Component>> typeIndex = [];
    private readonly List<Component> frameHooks = [];
    private readonly List<Component> lateHooks = [];
    private readonly List<Component> physicsHooks = [];
    private readonly List<Component> pauseHooks = [];
    private readonly List<IAdvancedAfterLateFrame> advancers = [];
    private readonly List<Component> pendingCreate = [];
    private readonly List<Component> pendingBegin = [];
    private readonly List<SceneDefinition> scenes = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly HashSet<GameObject> keptAlive = [];
    private int buildDepth;
    private long createListStamps;
    private int? requestedScene;
    private double physicsAccumulator;
    private bool listsDirty;

    /// <summary>Creates a world with its own log, store and random source.</summary>
    public GameWorld(Log? log = null, IKeyValueStore? store = null, int seed = 1)
    {
        this.log = log ?? new Log();
        this.store = store ?? new MemoryKeyValueStore();
        random = new RandomSource(seed);
        Calls = new CallScheduler(this);
        Tasks = new TaskScheduler(this);
        physics = new PhysicsWorld(this);

        // Made with the world, not by the first effect played, a level's first ripple in play.
        SetService(new ParticleSeeds());
        current = this;
    }

    /// <summary>Frees the physics simulation; the world runs no more frames after this.</summary>
    public void Dispose()
    {
        physics.Dispose();
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>The world running on this thread, for code that creates objects without a reference.</summary>
    public static GameWorld? Current => current;

    /// <summary>The frame clock.</summary>
    public FrameTime time { get; } = new();

    /// <summary>Uniform random numbers, seedable for tests.</summary>
    public RandomSource random { get; }

    /// <summary>The engine log.</summary>
    public Log log { get; }

    /// <summary>The persisted key-value store.</summary>
    public IKeyValueStore store { get; set; }

    /// <summary>The primary pointer.</summary>
    public PointerInput input { get; } = new();

    /// <summary>The physics simulation.</summary>
    public PhysicsWorld physics { get; }

    /// <summary>Size of the game's screen in pixels (portrait by default).</summary>
    public Vec2 screenSize { get; set; } = new(540, 960);

    /// <summary>Master volume of everything heard, 0..1.</summary>
    public float audioListenerVolume { get; set; } = 1f;

    /// <summary>Delayed calls of every component.</summary>
    public CallScheduler Calls { get; }

    /// <summary>Frame tasks of every component.</summary>
    public TaskScheduler Tasks { get; }

    /// <summary>Index of the scene now loaded, or -1.</summary>
    public int activeSceneIndex { get; private set; } = -1;

    /// <summary>Name of the scene now loaded, or empty.</summary>
    public string activeSceneName => activeSceneIndex >= 0 ? scenes[activeSceneIndex].Name : string.Empty;

    /// <summary>When true a failing hook stops the frame (tests); otherwise it is logged and the frame goes on.</summary>
    public bool rethrowHookExceptions { get; set; }

    /// <summary>Raised in the pointer phase when the primary button was pressed, with its screen position.</summary>
    public event Action<Vec2>? PointerPressed;

    /// <summary>Number of objects alive in the world.</summary>
    public int objectCount => objects.Count;

    /// <summary>Every object alive in the world, roots and children.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Makes this world the one that new objects on this thread belong to.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Registers a service (haptics, analytics, audio backend, ...) under its interface type.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>A registered service, or null.</summary>
    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a scene to the build list; its index is its position in the list.</summary>
    public int AddScene(SceneDefinition scene)
    {
        scenes.Add(scene);
        return scenes.Count - 1;
    }

    /// <summary>Number of scenes in the build list.</summary>
    public int sceneCount => scenes.Count;

    /// <summary>Asks for a scene by index; the swap happens at the start of the next frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index}; {scenes.Count} scenes are built");
        }

        requestedScene = index;
    }

    /// <summary>Asks for a scene by name; the swap happens at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        var index = scenes.FindIndex(s => s.Name == name);
        if (index < 0)
        {
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        }

        requestedScene = index;
    }

    /// <summary>Whether a scene load is waiting for the next frame.</summary>
    public bool isSceneLoadPending => requestedScene.HasValue;

    /// <summary>Scene loads done since the world was made; a frame that changes it swapped a scene in.</summary>
    public int sceneLoadCount { get; private set; }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        go.transform.SetParent(null);
        keptAlive.Add(go);
    }

    private void SwapScene(int index)
    {
        ClearScene();
        DropScenePools();
        store.Save();
        activeSceneIndex = index;
        sceneLoadCount++;
        buildDepth++;
        try
        {
            scenes[index].Build(this);
        }
        finally
        {
            buildDepth--;
        }

        ReserveParticleBuffers(ComponentsOfType(typeof(ParticleSystem)));
        FlushCreates();
    }

    // A load may allocate and play should not: every effect of the scene, live, waiting on an inactive page or
    // prepared in a pool, gets its particle buffer now rather than at its first burst.
    private static void ReserveParticleBuffers(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem p)
            {
                p.ReserveBuffer();
            }
        }
    }
}
