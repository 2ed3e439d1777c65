namespace Clearway.Engine.Scenes;

/// <summary>An object tree the scene data prepares and the game copies; copying runs the builder again.</summary>
public sealed class Template
{
    private readonly Func<GameWorld, GameObject> build;

    /// <summary>Creates a template from a builder that returns a fresh root object.</summary>
    public Template(string name, Func<GameWorld, GameObject> build, Quat? rotation = null)
    {
        this.name = name;
        this.build = build;
        this.rotation = rotation ?? Quat.Identity;
    }

    /// <summary>The template's name, given to every copy's root.</summary>
    public string name { get; }

    /// <summary>The template's own rotation, used where a copy keeps it.</summary>
    public Quat rotation { get; }

    /// <summary>
    /// Copies whose root is deactivated are spent and may be handed out again, reset to the builder's state,
    /// instead of building new ones. Only for templates whose copies the game never switches back on itself.
    /// </summary>
    public bool reusable { get; init; }

    /// <summary>
    /// A reusable template whose copies outlive the scene they were made in: at a scene load they are retired
    /// instead of destroyed, and the next scene's copies of the template are those, reset to the builder's state.
    /// Only for templates built once for the world, whose copies refer to nothing of one scene (their own parts,
    /// and materials and templates that are the world's).
    /// </summary>
    public bool keptAcrossLoads { get; init; }

    internal GameObject Build(GameWorld world)
    {
        var root = build(world);
        root.name = name;
        return root;
    }
}
