namespace Clearway.Engine.Scenes;

/// <summary>
/// One copy of a reusable template and the state its builder left it in: every object's placement, flags and
/// every component's fields, so a retired copy can start again exactly as a fresh one.
/// </summary>
internal sealed class TemplateCopy
{
    private readonly GameObject[] objects;
    private readonly Vec3[] positions;
    private readonly Quat[] rotations;
    private readonly Vec3[] scales;
    private readonly bool[] active;
    private readonly string[] tags;
    private readonly int[] layers;
    private readonly string[] names;
    private readonly Component[] components;
    private readonly Component[] fresh;
    private readonly bool[] enabled;

    public TemplateCopy(Template template, GameObject root)
    {
        this.template = template;
        this.root = root;
        var all = new List<GameObject>();
        Gather(root, all);
        objects = [.. all];
        positions = [.. all.Select(o => o.transform.localPosition)];
        rotations = [.. all.Select(o => o.transform.localRotation)];
        scales = [.. all.Select(o => o.transform.localScale)];
        active = [.. all.Select(o => o.activeSelf)];
        tags = [.. all.Select(o => o.tag)];
        layers = [.. all.Select(o => o.layer)];
        names = [.. all.Select(o => o.name)];
        components = [.. all.SelectMany(o => o.Components)];
        fresh = [.. components.Select(FieldReset.Capture)];
        enabled = [.. components.Select(c => c.enabled)];
        root.copy = this;
    }

    public Template template { get; }

    public GameObject root { get; }

    /// <summary>Waiting in its world's pool (not yet handed out again).</summary>
    public bool pooled { get; set; }

    /// <summary>The frame it retired in; a copy is handed out again from the next frame on.</summary>
    public long retiredFrame { get; set; }

    public ReadOnlySpan<Component> Components => components;

    /// <summary>Puts the (inactive) copy back to its builder's state; the root stays inactive.</summary>
    public void Restore()
    {
        for (var i = 0; i < objects.Length; i++)
        {
            var go = objects[i];
            go.transform.localPosition = positions[i];
            go.transform.localRotation = rotations[i];
            go.transform.localScale = scales[i];
            go.tag = tags[i];
            go.layer = layers[i];
            go.name = names[i];
            if (i > 0)
            {
                go.SetActive(active[i]);
            }
        }

        for (var i = 0; i < components.Length; i++)
        {
            components[i].ResetForReuse(fresh[i], enabled[i]);
        }
    }

    private static void Gather(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.Children)
        {
            Gather(child.gameObject, into);
        }
    }
}
