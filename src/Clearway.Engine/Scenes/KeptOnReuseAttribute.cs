namespace Clearway.Engine.Scenes;

/// <summary>
/// A component field that survives when a retired template copy is reused: engine handles (physics bodies,
/// shapes) and grow-only buffers, which a fresh copy would only create again in the same state.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
