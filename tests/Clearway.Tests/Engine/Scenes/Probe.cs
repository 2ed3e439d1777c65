/*
 * Records lifecycle hooks as label.hook and the Ping and Pong calls as label.ping@frame, so a test
 * can compare order and timing as plain strings. Each probe starts with its own list; probes share
 * one only after a test assigns it.
 */
using Clearway.Engine.Scenes;

namespace Clearway.Tests.Engine.Scenes;

/// <summary>Writes every hook it sees into a shared journal, tagged with its own label.</summary>
internal sealed class Probe : Component
{
    public List<string> journal = [];
    public string label = "p";

    protected internal override void onCreate() => journal.Add($"{label}.create");

    protected internal override void onBegin() => journal.Add($"{label}.begin");

    protected internal override void onFrame() => journal.Add($"{label}.frame");

    protected internal override void onLateFrame() => journal.Add($"{label}.late");

    protected internal override void onPhysicsStep() => journal.Add($"{label}.physics");

    public void Ping() => journal.Add($"{label}.ping@{world.time.frameCount}");

    public void Pong() => journal.Add($"{label}.pong@{world.time.frameCount}");
}
