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

    internal GameObject Build(GameWorld world)
    {
        var root = build(world);
        root.name = name;
        return root;
    }
}
