namespace Clearway.Engine.Scenes;

/// <summary>Creating objects from templates and destroying them.</summary>
public sealed partial class GameWorld
{
    /// <summary>Copies a template at a world position and rotation, under a parent, and runs its creation hooks.</summary>
    public GameObject Instantiate(Template template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        MakeCurrent();
        if (template.reusable && TakeRetired(template) is { } spare)
        {
            Reuse(spare, position, rotation, parent);
            return spare.root;
        }

        buildDepth++;
        GameObject root;
        try
        {
            root = template.Build(this);
            if (template.reusable)
            {
                _ = new TemplateCopy(template, root);
            }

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

        go.transform.LeaveParentForDestroy();
        Release(go);
        DropDestroyed();
    }

    /// <summary>Destroys several objects, their children and their components at once, with one pass over the scene's lists for all of them.</summary>
    public void Destroy(ReadOnlySpan<GameObject> gos)
    {
        var any = false;
        foreach (var go in gos)
        {
            if (!go.destroyed)
            {
                go.transform.LeaveParentForDestroy();
                Release(go);
                any = true;
            }
        }

        if (any)
        {
            DropDestroyed();
        }
    }

    /// <summary>Destroys every object outside the trees kept across loads, roots from the last made.</summary>
    private void ClearScene()
    {
        SetKeptCopiesAside();
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (!go.destroyed && go.transform.parent is null && !keptAlive.Contains(go) && go.copy is not { template.keptAcrossLoads: true })
            {
                Release(go);
            }
        }

        DropDestroyed();
        CompactLists();
    }

    // Children go before their parents, each object's engine parts before it is marked. Nothing of the tree
    // outlives this, so it is taken apart without the bookkeeping a move would do, and it never wakes again.
    private void Release(GameObject go)
    {
        var children = go.transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            Release(children[i].gameObject);
        }

        foreach (var c in go.Components)
        {
            c.EngineDestroyed();
            TaskScheduler.StopAll(c);
        }

        go.destroyed = true;
        go.transform.ClearForDestroy();
        keptAlive.Remove(go);
    }

    // One pass over each list for everything destroyed at once: searching the lists once per object made a
    // scene load wait on the square of the scene's size.
    private void DropDestroyed()
    {
        objects.RemoveAll(static go => go.destroyed);
        foreach (var tagged in tagIndex.Values)
        {
            tagged.RemoveAll(static go => go.destroyed);
        }

        foreach (var typed in typeIndex.Values)
        {
            typed.RemoveAll(static c => c.gameObject.destroyed);
        }

        advancers.RemoveAll(static a => a is Component { gameObject.destroyed: true });
        listsDirty = true;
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
                c.listedForCreate = false;
                pendingBegin.Add(c);
                Run(c, static c => c.onCreate());
                continue;
            }

            if (c.gameObject.destroyed || !c.gameObject.activeInHierarchy)
            {
                pendingCreate.RemoveAt(index);
                c.listedForCreate = false;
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
}
