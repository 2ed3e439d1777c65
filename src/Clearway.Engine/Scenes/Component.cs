using System.Collections;
using Clearway.Engine.Core;
using Clearway.Engine.Logging;
using Clearway.Engine.Storage;

namespace Clearway.Engine.Scenes;

/// <summary>Base of every behaviour. Public fields are scene data; private fields are run-time state.</summary>
public abstract class Component
{
    private GameObject? owner;
    private bool enabledValue = true;

    /// <summary>The object this component sits on.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object's transform.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The world the object lives in.</summary>
    public GameWorld world => gameObject.world;

    /// <summary>Whether the component's hooks run.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }

            enabledValue = value;
            if (owner is not null && owner.activeInHierarchy)
            {
                if (value)
                {
                    GameWorld.OnComponentEnabled(this);
                }
                else
                {
                    EngineDeactivated();
                }
            }
        }
    }

    /// <summary>Active object and enabled component: its frame hooks run.</summary>
    public bool isActiveAndEnabled => enabledValue && owner is { activeInHierarchy: true, destroyed: false };

    /// <summary>The frame clock.</summary>
    protected FrameTime time => world.time;

    /// <summary>The world's uniform random numbers.</summary>
    protected RandomSource random => world.random;

    /// <summary>The engine log.</summary>
    protected Log log => world.log;

    /// <summary>The persisted key-value store.</summary>
    protected IKeyValueStore store => world.store;

    internal bool created { get; set; }

    internal bool begun { get; set; }

    /// <summary>Waiting in its world's list of components to create.</summary>
    internal bool listedForCreate { get; set; }

    /// <summary>When it was last put on that list; the list stays in this order.</summary>
    internal long createListStamp { get; set; }

    internal HookSet hooks { get; private set; }

    internal int callGeneration { get; private set; }

    // The component's tasks are chained through the tasks themselves, so its first routine makes no list.
    internal FrameTask? firstTask { get; set; }

    /// <summary>Runs once when the object is created (or first activated), after its whole tree is built.</summary>
    protected internal virtual void onCreate()
    {
    }

    /// <summary>Runs once before the component's first frame.</summary>
    protected internal virtual void onBegin()
    {
    }

    /// <summary>Runs every frame.</summary>
    protected internal virtual void onFrame()
    {
    }

    /// <summary>Runs every frame after every <see cref="onFrame"/>.</summary>
    protected internal virtual void onLateFrame()
    {
    }

    /// <summary>Runs at every fixed physics step, before the step.</summary>
    protected internal virtual void onPhysicsStep()
    {
    }

    /// <summary>A solid contact with another object starts.</summary>
    protected internal virtual void onContactBegin(GameObject other)
    {
    }

    /// <summary>A solid contact with another object persists after a step.</summary>
    protected internal virtual void onContactStay(GameObject other)
    {
    }

    /// <summary>Another collider enters this object's trigger volume (or this collider enters another's).</summary>
    protected internal virtual void onOverlapBegin(GameObject other)
    {
    }

    /// <summary>The application is paused (true) or resumed (false).</summary>
    protected internal virtual void onAppPause(bool paused)
    {
    }

    /// <summary>Runs a named parameterless method of this component once after a delay in seconds.</summary>
    public void callLater(string methodName, float delaySeconds) => world.Calls.Schedule(this, methodName, delaySeconds);

    /// <summary>Drops every pending delayed call of this component.</summary>
    public void cancelAllCalls() => callGeneration++;

    /// <summary>Whether a delayed call of this name is pending.</summary>
    public bool isCallPending(string methodName) => world.Calls.IsPending(this, methodName);

    /// <summary>Starts a frame task from a named iterator method of this component; false if the component is not live.</summary>
    public bool startTask(string methodName) => world.Tasks.Start(this, methodName, MethodCache.Routine(GetType(), methodName)(this));

    /// <summary>Starts a frame task from a routine, under a name for stopping it later; false if the component is not live.</summary>
    public bool startTask(string name, IEnumerator routine) => world.Tasks.Start(this, name, routine);

    /// <summary>
    /// A prepared routine at its first step, to be started under <paramref name="taskName"/>. While a task of that
    /// name still runs it, a copy is handed out instead, so two runs never share one state.
    /// </summary>
    protected T restartRoutine<T>(T routine, string taskName)
        where T : PreparedRoutine
    {
        var r = isTaskRunning(taskName) ? (T)routine.Copy() : routine;
        r.Reset();
        return r;
    }

    /// <summary>Stops every running task of this component with this name.</summary>
    public void stopTask(string name) => TaskScheduler.Stop(this, name);

    /// <summary>Stops every running task of this component.</summary>
    public void stopAllTasks() => TaskScheduler.StopAll(this);

    /// <summary>Whether a task of this name is running on this component.</summary>
    public bool isTaskRunning(string name) => TaskScheduler.IsRunning(this, name);

    /// <summary>The first other component of a type on the same object.</summary>
    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    /// <summary>The first component of a type on the object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of a type on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>The first active component of a type in the world.</summary>
    public T? FindObjectOfType<T>()
        where T : Component => world.FindObjectOfType<T>();

    /// <summary>Copies a template at a position and rotation, under a parent.</summary>
    public GameObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null) =>
        world.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys an object and everything under it.</summary>
    public void Destroy(GameObject target) => world.Destroy(target);

    /// <summary>Engine-side components (bodies, colliders) react when their object goes live.</summary>
    internal virtual void EngineActivated()
    {
    }

    /// <summary>Engine-side components react when their object leaves the live scene.</summary>
    internal virtual void EngineDeactivated()
    {
    }

    /// <summary>Engine-side components release what they hold when destroyed.</summary>
    internal virtual void EngineDestroyed()
    {
    }

    internal Component CloneFields() => (Component)MemberwiseClone();

    /// <summary>Back to the state its builder left it in, with no pending calls, ready for its creation hooks.</summary>
    internal void ResetForReuse(Component fresh, bool freshEnabled)
    {
        FieldReset.Restore(this, fresh);
        enabledValue = freshEnabled;
        created = false;
        begun = false;
        callGeneration++;
    }

    internal void Bind(GameObject go)
    {
        if (owner is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to \"{owner.name}\"");
        }

        owner = go;
        hooks = HookSets.For(GetType());
    }
}
