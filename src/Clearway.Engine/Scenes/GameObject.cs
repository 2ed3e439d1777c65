using Clearway.Engine.Core;

namespace Clearway.Engine.Scenes;

/// <summary>A scene object: name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private string tagValue = "Untagged";
    private bool activeSelfValue = true;

    /// <summary>Creates an empty object at the root of the current world.</summary>
    public GameObject(string name = "GameObject")
        : this(name, GameWorld.Current ?? throw new InvalidOperationException("no world is running on this thread"))
    {
    }

    /// <summary>Creates an empty object at the root of a world.</summary>
    public GameObject(string name, GameWorld world)
    {
        this.name = name;
        this.world = world;
        transform = new Transform(this);
        activeInHierarchy = true;
        world.Register(this);
    }

    /// <summary>The object's name.</summary>
    public string name { get; set; }

    /// <summary>The world that owns the object.</summary>
    public GameWorld world { get; }

    /// <summary>The object's placement.</summary>
    public Transform transform { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer { get; set; }

    /// <summary>The tag the game tests ("Player", "obstacle", ...).</summary>
    public string tag
    {
        get => tagValue;
        set
        {
            if (tagValue == value)
            {
                return;
            }

            var old = tagValue;
            tagValue = value;
            world.OnTagChanged(this, old);
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfValue;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>Set once the object has been destroyed.</summary>
    public bool destroyed { get; internal set; }

    /// <summary>Components in the order they were added.</summary>
    public ListView<Component> Components => new(components);

    /// <summary>Whether the object carries this tag.</summary>
    public bool CompareTag(string t) => tagValue == t;

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfValue == value || destroyed)
        {
            return;
        }

        activeSelfValue = value;
        RefreshHierarchyActive();
        if (!value && copy is not null)
        {
            world.Retire(copy);
        }
    }

    /// <summary>Adds a component; its creation hook runs once the tree it belongs to is complete and active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an existing component instance (scene builders set fields first).</summary>
    public T Attach<T>(T component)
        where T : Component
    {
        component.Bind(this);
        components.Add(component);
        componentHooks |= component.hooks;
        world.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Adds every component of a type on this object to a list.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of a type on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of a type on this object and its descendants to a list, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                return;
            }

            go.GetComponents(list);
            foreach (var child in go.transform.Children)
            {
                Collect(child.gameObject, list, includeInactive);
            }
        }
    }

    /// <summary>The first component of a type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <inheritdoc />
    public override string ToString() => name;

    /// <summary>
    /// Every hook any of its components has had: the physics asks it before it lists a contact for the objects'
    /// hooks, since most pairs that touch are blocks and floors nobody listens to.
    /// </summary>
    internal HookSet componentHooks { get; private set; }

    /// <summary>Set on the root of a reusable template's copy.</summary>
    internal TemplateCopy? copy { get; set; }

    internal void OnParentChanged() => RefreshHierarchyActive();

    internal void RemoveComponentsForDestroy() => components.Clear();

    private void RefreshHierarchyActive()
    {
        var parentActive = transform.parent?.gameObject.activeInHierarchy ?? true;
        var now = activeSelfValue && parentActive;
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        if (now)
        {
            // Parents wake before children, so a child's hooks can rely on its parent being live.
            world.OnObjectActivated(this);
        }

        foreach (var child in transform.Children)
        {
            child.gameObject.RefreshHierarchyActive();
        }

        if (!now)
        {
            GameWorld.OnObjectDeactivated(this);
        }
    }
}
