using Clearway.Engine.Scenes;

namespace Clearway.Game.Services;

/// <summary>Keeps its object alive across scene loads; a copy made by loading the scene again destroys itself.</summary>
public sealed class DDOL : Component
{
    [ThreadStatic]
    private static DDOL? agent;

    /// <summary>The one surviving instance, or null until the first is created.</summary>
    public static DDOL? Agent => agent;

    /// <inheritdoc />
    protected internal override void onCreate()
    {
        if (agent is { gameObject.destroyed: false } live && live.world == world)
        {
            Destroy(gameObject);
            return;
        }

        agent = this;
        world.DontDestroyOnLoad(gameObject);
    }
}
