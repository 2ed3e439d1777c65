using Clearway.Engine.Rendering;

namespace Clearway.Engine.Scenes;

/// <summary>
/// Reusing retired copies of reusable templates: a copy whose root is deactivated returns to its template's
/// pool and is handed out again, reset to its builder's state, instead of building a new one.
/// </summary>
public sealed partial class GameWorld
{
    private readonly Dictionary<Template, Queue<TemplateCopy>> pools = [];

    /// <summary>Retired copies of a template waiting to be reused (prepared ones included).</summary>
    public int PooledCount(Template template) => pools.TryGetValue(template, out var q) ? q.Count : 0;

    /// <summary>
    /// Builds copies of a reusable template ahead, inactive and waiting in its pool, so play that copies it
    /// builds nothing. Their creation hooks run when they are first handed out.
    /// </summary>
    public void Prepare(Template template, int count)
    {
        if (!template.reusable)
        {
            throw new InvalidOperationException($"template \"{template.name}\" is not reusable");
        }

        MakeCurrent();
        var pool = PoolOf(template);
        pool.EnsureCapacity(pool.Count + count);
        for (var i = 0; i < count; i++)
        {
            buildDepth++;
            try
            {
                var root = template.Build(this);
                var copy = new TemplateCopy(template, root);
                foreach (var c in copy.Components)
                {
                    if (c is ParticleSystem p)
                    {
                        p.ReserveBuffer();
                    }
                }

                // Switching it off retires it into the pool; a prepared copy is ready at once.
                root.SetActive(false);
                copy.retiredFrame = -1;
            }
            finally
            {
                buildDepth--;
            }
        }
    }

    // Copies of templates kept across loads step out of the scene before it is taken apart: switched off (which
    // retires them) and lifted to the root, they wait in their pools for the next scene. Nothing of the old scene
    // is left to touch them, so the new one may take them in its very first frame. They line up again in the order
    // they were made, as a scene's freshly made copies would, whatever order play handed them out and back in.
    private void SetKeptCopiesAside()
    {
        foreach (var (template, pool) in pools)
        {
            if (template.keptAcrossLoads)
            {
                foreach (var waiting in pool)
                {
                    waiting.pooled = false;
                }

                pool.Clear();
            }
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.copy is not { template.keptAcrossLoads: true } copy || go.destroyed)
            {
                continue;
            }

            go.SetActive(false);
            Retire(copy);
            go.transform.SetParent(null, worldPositionStays: false);
            copy.retiredFrame = -1;
        }
    }

    // The pools of a scene go with it; those of templates kept across loads hold the copies set aside for the next.
    private void DropScenePools()
    {
        foreach (var template in pools.Keys)
        {
            if (!template.keptAcrossLoads)
            {
                pools.Remove(template);
            }
        }
    }

    internal void Retire(TemplateCopy copy)
    {
        if (copy.pooled || copy.root.destroyed)
        {
            return;
        }

        copy.pooled = true;
        copy.retiredFrame = time.frameCount;
        PoolOf(copy.template).Enqueue(copy);
    }

    private Queue<TemplateCopy> PoolOf(Template template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pools[template] = pool = new Queue<TemplateCopy>();
        }

        return pool;
    }

    private TemplateCopy? TakeRetired(Template template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            return null;
        }

        while (pool.Count > 0)
        {
            var copy = pool.Peek();
            if (copy.root.destroyed || copy.root.activeSelf)
            {
                // Destroyed with its scene, or switched back on by the game itself: not spare any more.
                pool.Dequeue();
                copy.pooled = false;
                continue;
            }

            // Code that retired a copy may still touch it for the rest of that frame.
            if (copy.retiredFrame >= time.frameCount)
            {
                return null;
            }

            pool.Dequeue();
            copy.pooled = false;
            return copy;
        }

        return null;
    }

    private void Reuse(TemplateCopy copy, Vec3 position, Quat rotation, Transform? parent)
    {
        buildDepth++;
        try
        {
            foreach (var c in copy.Components)
            {
                if (c.created)
                {
                    if (!c.begun)
                    {
                        pendingBegin.Remove(c);
                    }

                    ListForCreate(c);
                }
            }

            copy.Restore();
            copy.root.transform.SetParent(parent, worldPositionStays: false);
            copy.root.transform.SetPositionAndRotation(position, rotation);
            copy.root.SetActive(true);
        }
        finally
        {
            buildDepth--;
        }

        FlushCreates();
    }
}
