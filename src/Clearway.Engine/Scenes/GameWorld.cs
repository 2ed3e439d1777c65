using Clearway.Engine.Core;
using Clearway.Engine.Input;
using Clearway.Engine.Logging;
using Clearway.Engine.Physics;
using Clearway.Engine.Storage;
using Clearway.Engine.Tasks;
using TaskScheduler = Clearway.Engine.Tasks.TaskScheduler;

namespace Clearway.Engine.Scenes;

/// <summary>
/// Owns every scene object and runs the frame: scene swap, begins, fixed physics steps,
/// pointer, frame hooks, tasks, delayed calls, late hooks, then engine-side advances.
/// </summary>
public sealed partial class GameWorld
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
        current = this;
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

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        go.transform.SetParent(null);
        keptAlive.Add(go);
    }

    /// <summary>Copies a template at a world position and rotation, under a parent, and runs its creation hooks.</summary>
    public GameObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        MakeCurrent();
        buildDepth++;
        GameObject root;
        try
        {
            root = template.Build(this);
            root.transform.SetParent(parent, worldPositionStays: false);
            root.transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            buildDepth--;
        }

        FlushCreates();
        return root;
    }

    /// <summary>Destroys an object, its children and their components at once.</summary>
    public void Destroy(GameObject go)
    {
        if (go.destroyed)
        {
            return;
        }

        for (var i = go.transform.childCount - 1; i >= 0; i--)
        {
            Destroy(go.transform.GetChild(i).gameObject);
        }

        foreach (var c in go.Components)
        {
            c.EngineDestroyed();
            Tasks.StopAll(c);
            UnindexComponent(c);
        }

        go.destroyed = true;
        go.transform.SetParent(null, worldPositionStays: false);
        keptAlive.Remove(go);
        objects.Remove(go);
        if (tagIndex.TryGetValue(go.tag, out var tagged))
        {
            tagged.Remove(go);
        }

        listsDirty = true;
    }

    /// <summary>The first active object with a tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tagIndex.TryGetValue(tag, out var list))
        {
            foreach (var go in list)
            {
                if (go.activeInHierarchy)
                {
                    return go;
                }
            }
        }

        return null;
    }

    /// <summary>Every active object with a tag, added to a list.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        if (tagIndex.TryGetValue(tag, out var list))
        {
            foreach (var go in list)
            {
                if (go.activeInHierarchy)
                {
                    results.Add(go);
                }
            }
        }
    }

    /// <summary>Every active object with a tag.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        FindAllWithTag(tag, results);
        return results;
    }

    /// <summary>The first active, enabled component of a type (or a subtype), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : Component
    {
        if (typeIndex.TryGetValue(typeof(T), out var list))
        {
            foreach (var c in list)
            {
                if (includeInactive || c.isActiveAndEnabled)
                {
                    return (T)c;
                }
            }
        }

        return null;
    }

    /// <summary>Every active, enabled component of a type (or a subtype), added to a list.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : Component
    {
        if (typeIndex.TryGetValue(typeof(T), out var list))
        {
            foreach (var c in list)
            {
                if (includeInactive || c.isActiveAndEnabled)
                {
                    results.Add((T)c);
                }
            }
        }
    }

    /// <summary>Every active, enabled component of a type (or a subtype).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : Component
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>The indexed components of an exact type or its subtypes, live or not; the renderer walks these.</summary>
    public IReadOnlyList<Component> ComponentsOfType(Type type) =>
        typeIndex.TryGetValue(type, out var list) ? list : Array.Empty<Component>();

    /// <summary>Tells every component that the application was paused or resumed.</summary>
    public void SetAppPaused(bool paused)
    {
        MakeCurrent();
        for (var i = 0; i < pauseHooks.Count; i++)
        {
            var c = pauseHooks[i];
            if (c.begun && c.isActiveAndEnabled)
            {
                Run(c, static (c, p) => c.onAppPause(p), paused);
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

        if (requestedScene is int next)
        {
            requestedScene = null;
            SwapScene(next);
        }

        FlushCreates();
        RunBegins();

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

        store.Tick(dt);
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
                    Run(c, static (c, o) => c.onContactBegin(o), other);
                    break;
                case HookSet.ContactStay:
                    Run(c, static (c, o) => c.onContactStay(o), other);
                    break;
                case HookSet.OverlapBegin:
                    Run(c, static (c, o) => c.onOverlapBegin(o), other);
                    break;
            }
        }
    }

    internal void Register(GameObject go)
    {
        objects.Add(go);
        IndexTag(go, go.tag);
    }

    internal void OnTagChanged(GameObject go, string oldTag)
    {
        if (tagIndex.TryGetValue(oldTag, out var list))
        {
            list.Remove(go);
        }

        IndexTag(go, go.tag);
    }

    internal void OnComponentAdded(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (!typeIndex.TryGetValue(t, out var list))
            {
                typeIndex[t] = list = [];
            }

            list.Add(c);
        }

        if ((c.hooks & HookSet.Frame) != 0)
        {
            frameHooks.Add(c);
        }

        if ((c.hooks & HookSet.LateFrame) != 0)
        {
            lateHooks.Add(c);
        }

        if ((c.hooks & HookSet.PhysicsStep) != 0)
        {
            physicsHooks.Add(c);
        }

        if ((c.hooks & HookSet.AppPause) != 0)
        {
            pauseHooks.Add(c);
        }

        if (c is IAdvancedAfterLateFrame a)
        {
            advancers.Add(a);
        }

        pendingCreate.Add(c);
        if (buildDepth == 0 && c.gameObject.activeInHierarchy)
        {
            // A component added by running code (not by a builder) is live at once.
            FlushCreates();
        }
    }

    internal void OnObjectActivated(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c.created && c.enabled)
            {
                c.EngineActivated();
            }
        }

        if (buildDepth == 0)
        {
            FlushCreates();
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c.created)
            {
                c.EngineDeactivated();
            }

            // A routine ends with its object's time in the scene; delayed calls do not.
            Tasks.StopAll(c);
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c.created)
        {
            c.EngineActivated();
        }
    }

    private void IndexTag(GameObject go, string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list))
        {
            tagIndex[tag] = list = [];
        }

        list.Add(go);
    }

    private void UnindexComponent(Component c)
    {
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (typeIndex.TryGetValue(t, out var list))
            {
                list.Remove(c);
            }
        }

        if (c is IAdvancedAfterLateFrame a)
        {
            advancers.Remove(a);
        }
    }

    private void FlushCreates()
    {
        if (buildDepth > 0)
        {
            return;
        }

        // Engine parts (bodies, colliders) go live for the whole batch before any creation hook runs.
        var batch = pendingCreate.Count;
        for (var i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (!c.created && !c.gameObject.destroyed && c.gameObject.activeInHierarchy)
            {
                c.created = true;
                if (c.enabled)
                {
                    c.EngineActivated();
                }
            }
        }

        var index = 0;
        while (index < pendingCreate.Count)
        {
            var c = pendingCreate[index];
            if (c.created && !c.gameObject.destroyed)
            {
                pendingCreate.RemoveAt(index);
                pendingBegin.Add(c);
                Run(c, static c => c.onCreate());
                continue;
            }

            if (c.gameObject.destroyed)
            {
                pendingCreate.RemoveAt(index);
                continue;
            }

            if (index >= batch && !c.created && c.gameObject.activeInHierarchy)
            {
                // Added by a creation hook of this batch: goes live now too.
                c.created = true;
                if (c.enabled)
                {
                    c.EngineActivated();
                }

                continue;
            }

            index++;
        }
    }

    private void RunBegins()
    {
        var index = 0;
        while (index < pendingBegin.Count)
        {
            var c = pendingBegin[index];
            if (c.gameObject.destroyed)
            {
                pendingBegin.RemoveAt(index);
                continue;
            }

            if (c.isActiveAndEnabled)
            {
                pendingBegin.RemoveAt(index);
                c.begun = true;
                Run(c, static c => c.onBegin());
                continue;
            }

            index++;
        }
    }

    private void SwapScene(int index)
    {
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count)
            {
                continue;
            }

            var go = objects[i];
            if (go.transform.parent is null && !keptAlive.Contains(go))
            {
                Destroy(go);
            }
        }

        CompactLists();
        store.Save();
        activeSceneIndex = index;
        buildDepth++;
        try
        {
            scenes[index].Build(this);
        }
        finally
        {
            buildDepth--;
        }

        FlushCreates();
    }

    private void CompactLists()
    {
        listsDirty = false;
        frameHooks.RemoveAll(static c => c.gameObject.destroyed);
        lateHooks.RemoveAll(static c => c.gameObject.destroyed);
        physicsHooks.RemoveAll(static c => c.gameObject.destroyed);
        pauseHooks.RemoveAll(static c => c.gameObject.destroyed);
        pendingBegin.RemoveAll(static c => c.gameObject.destroyed);
        pendingCreate.RemoveAll(static c => c.gameObject.destroyed);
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
