namespace Clearway.Engine.Scenes;

/// <summary>A scene the world can load: a name and a builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<GameWorld> Build);

/// <summary>Engine-side state that moves on once per frame after the late hooks (animation, particles, sound).</summary>
internal interface IAdvancedAfterLateFrame
{
    void AdvanceAfterLateFrame(float deltaTime);
}
