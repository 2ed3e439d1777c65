namespace Clearway.Engine.Scenes;

/// <summary>Keeping the indexes and hook lists in step as objects register, activate, change tag and lose components.</summary>
public sealed partial class GameWorld
{
    internal void Register(GameObject go)
    {
        objects.Add(go);
        IndexTag(go, go.tag);
    }

    internal void OnTagChanged(GameObject go, string oldTag)
    {
        if (tagIndex.TryGetValue(oldTag, out var list))
        {
            RemoveLast(list, go);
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

        ListForCreate(c);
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
            else if (!c.created && !c.listedForCreate)
            {
                ListAgainForCreate(c);
            }
        }

        if (buildDepth == 0)
        {
            FlushCreates();
        }
    }

    internal static void OnObjectDeactivated(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c.created)
            {
                c.EngineDeactivated();
            }

            // A routine ends with its object's time in the scene; delayed calls do not.
            TaskScheduler.StopAll(c);
        }
    }

    internal static void OnComponentEnabled(Component c)
    {
        if (c.created)
        {
            c.EngineActivated();
        }
    }

    private void ListForCreate(Component c)
    {
        c.listedForCreate = true;
        c.createListStamp = ++createListStamps;
        pendingCreate.Add(c);
    }

    // A component whose object went inactive before it was created leaves the list, so that every flush does not
    // step over the idle pages and pooled copies of the scene again; once active it goes back to the place it had,
    // and creation runs in the same order as if it had never left.
    private void ListAgainForCreate(Component c)
    {
        c.listedForCreate = true;
        pendingCreate.Insert(~pendingCreate.BinarySearch(c, ByCreateStamp.instance), c);
    }

    private void IndexTag(GameObject go, string tag)
    {
        if (!tagIndex.TryGetValue(tag, out var list))
        {
            tagIndex[tag] = list = [];
        }

        list.Add(go);
    }

    // Objects are mostly tagged as they are built, straight after joining the untagged list as its last entry: a
    // search from the front stepped over the whole scene's untagged objects for every block and ball of a load.
    private static void RemoveLast(List<GameObject> list, GameObject go)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], go))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private void CompactLists()
    {
        listsDirty = false;
        frameHooks.RemoveAll(static c => c.gameObject.destroyed);
        lateHooks.RemoveAll(static c => c.gameObject.destroyed);
        physicsHooks.RemoveAll(static c => c.gameObject.destroyed);
        pauseHooks.RemoveAll(static c => c.gameObject.destroyed);
        pendingBegin.RemoveAll(static c => c.gameObject.destroyed);
        pendingCreate.RemoveAll(static c =>
        {
            if (!c.gameObject.destroyed)
            {
                return false;
            }

            c.listedForCreate = false;
            return true;
        });
    }
}

/// <summary>Orders components by when they were first listed for creation; no two share a stamp.</summary>
internal sealed class ByCreateStamp : IComparer<Component>
{
    /// <summary>The one comparer; it holds no state.</summary>
    public static readonly ByCreateStamp instance = new();

    /// <inheritdoc/>
    public int Compare(Component? x, Component? y) => x!.createListStamp.CompareTo(y!.createListStamp);
}
