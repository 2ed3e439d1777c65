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
        // Counted first, then filled in one pass: a load prepares a hundred or more copies, and the queries
        // this was written with made a handful of passing objects for every array of every copy.
        var objectCount = 0;
        var componentCount = 0;
        Count(root, ref objectCount, ref componentCount);
        objects = new GameObject[objectCount];
        positions = new Vec3[objectCount];
        rotations = new Quat[objectCount];
        scales = new Vec3[objectCount];
        active = new bool[objectCount];
        tags = new string[objectCount];
        layers = new int[objectCount];
        names = new string[objectCount];
        components = new Component[componentCount];
        fresh = new Component[componentCount];
        enabled = new bool[componentCount];
        var o = 0;
        var k = 0;
        Gather(root, ref o, ref k);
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

    private static void Count(GameObject go, ref int objectCount, ref int componentCount)
    {
        objectCount++;
        componentCount += go.Components.Count;
        foreach (var child in go.transform.Children)
        {
            Count(child.gameObject, ref objectCount, ref componentCount);
        }
    }

    // Depth first, each object before its children and its components in the order they were added.
    private void Gather(GameObject go, ref int o, ref int k)
    {
        var t = go.transform;
        objects[o] = go;
        positions[o] = t.localPosition;
        rotations[o] = t.localRotation;
        scales[o] = t.localScale;
        active[o] = go.activeSelf;
        tags[o] = go.tag;
        layers[o] = go.layer;
        names[o] = go.name;
        o++;
        var own = go.Components;
        for (var i = 0; i < own.Count; i++)
        {
            var c = own[i];
            components[k] = c;
            fresh[k] = FieldReset.Capture(c);
            enabled[k] = c.enabled;
            k++;
        }

        foreach (var child in t.Children)
        {
            Gather(child.gameObject, ref o, ref k);
        }
    }
}
