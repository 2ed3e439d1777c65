using Jitter2.Collision;

namespace Clearway.Engine.Physics;

/// <summary>Drops every broad-phase pair that involves a trigger, so triggers never push.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not TriggerShape && proxyB is not TriggerShape;
}
