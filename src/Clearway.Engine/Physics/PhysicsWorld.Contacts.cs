using Clearway.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Clearway.Engine.Physics;

/// <summary>
/// Turns Jitter's shape-pair arbiters into one begin and a stay per step for each pair of bodies that truly
/// touch, and trigger overlaps into one begin per entry.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A contact point this far apart still counts as touching. Continuous collision makes contacts a step
    /// ahead, with the ball still metres away; those only count once the solver pushes through them.
    /// </summary>
    private const float TouchSlop = 0.01f;

    /// <summary>Steps a begun contact may go unseen before it counts as ended.</summary>
    private const int ContactGraceSteps = 2;

    // Pairs the step looks at, in creation order: those seen lately or with an awake body. A pair whose bodies
    // both sleep leaves the list and waits in its bodies' own lists until one of them wakes.
    private readonly List<ContactPair> livePairs = [];
    private readonly Dictionary<long, ContactPair> overlapIndex = [];
    private readonly List<ContactPair> overlaps = [];
    private readonly Stack<ContactPair> pairPool = new();
    private readonly List<PhysicsEvent> events = [];
    private readonly List<IDynamicTreeProxy> triggerCandidates = [];
    private int contactCount;
    private long nextPairSerial;

    /// <summary>Number of body pairs in contact now (sleeping ones included).</summary>
    internal int contactPairCount => contactCount;

    /// <summary>Number of trigger overlaps now.</summary>
    internal int overlapPairCount => overlaps.Count;

    /// <summary>A body the step visits for contacts: awake and able to move.</summary>
    private static bool IsVisited(JBody body) => body.IsActive && body.MotionType != MotionType.Static;

    private void GatherContacts()
    {
        // Only awake bodies can have new or changed contacts, and Jitter keeps those at the front of its list:
        // the pass costs what moves, not what the scene holds.
        var active = jitter.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (!IsVisited(body))
            {
                continue;
            }

            if (body.Tag is PhysicsBody awake)
            {
                ListPairsOf(awake);
            }

            foreach (var arbiter in body.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;

                // Each arbiter is handled once: from its first body if that one is visited.
                if (b1 != body && IsVisited(b1))
                {
                    continue;
                }

                if (b1.Tag is not PhysicsBody e1 || b2.Tag is not PhysicsBody e2 || e1 == e2)
                {
                    continue;
                }

                ref var data = ref arbiter.Handle.Data;
                var touching = IsTouching(ref data, b1.Position, b2.Position);
                RecordContact(e1, e2, ref data, touching);
            }
        }

        SweepContacts();
    }

    private void RecordContact(PhysicsBody e1, PhysicsBody e2, ref ContactData data, bool touching)
    {
        var swap = e1.id > e2.id;
        var low = swap ? e2 : e1;
        var high = swap ? e1 : e2;
        var pair = FindPair(low, high);
        if (pair is null)
        {
            pair = RentContact(low, high);
            List(pair);
        }

        if (pair.seenStep != stepIndex)
        {
            pair.seenStep = stepIndex;
            pair.touchingNow = false;
        }

        if (touching && !pair.touchingNow)
        {
            var c1 = e1.ColliderFor(data.Key.Key1, data.Key.Key2);
            var c2 = e2.ColliderFor(data.Key.Key1, data.Key.Key2);
            if (c1 is null || c2 is null)
            {
                return;
            }

            pair.touchingNow = true;
            pair.colliderA = swap ? c2 : c1;
            pair.colliderB = swap ? c1 : c2;
        }
    }

    private static bool IsTouching(ref ContactData data, in JVector p1, in JVector p2)
    {
        // Low bits: points valid after the step; high bits: points the solver used during it.
        var mask = data.UsageMask;
        return ((mask & 0x11u) != 0 && IsTouching(ref data.Contact0, p1, p2))
            || ((mask & 0x22u) != 0 && IsTouching(ref data.Contact1, p1, p2))
            || ((mask & 0x44u) != 0 && IsTouching(ref data.Contact2, p1, p2))
            || ((mask & 0x88u) != 0 && IsTouching(ref data.Contact3, p1, p2));
    }

    private static bool IsTouching(ref ContactData.Contact c, in JVector p1, in JVector p2)
    {
        var gap = p1 + c.RelativePosition1 - (p2 + c.RelativePosition2);
        return JVector.Dot(gap, c.Normal) >= -TouchSlop || c.Impulse > 0f;
    }

    /// <summary>The pair of two bodies, looked for among the pairs of the one in fewer (a block, not the floor).</summary>
    private static ContactPair? FindPair(PhysicsBody low, PhysicsBody high)
    {
        var (scan, other) = low.pairCount <= high.pairCount ? (low, high) : (high, low);
        for (var pair = scan.firstPair; pair is not null; pair = pair.NextOf(scan))
        {
            if (pair.a == other || pair.b == other)
            {
                return pair;
            }
        }

        return null;
    }

    /// <summary>An awake body's pairs are looked at this step, sleeping ones it is in included.</summary>
    private void ListPairsOf(PhysicsBody e)
    {
        for (var pair = e.firstPair; pair is not null; pair = pair.NextOf(e))
        {
            if (!pair.listed)
            {
                List(pair);
            }
        }
    }

    private void List(ContactPair pair)
    {
        pair.listed = true;
        var count = livePairs.Count;
        if (count == 0 || livePairs[count - 1].serial < pair.serial)
        {
            livePairs.Add(pair);
            return;
        }

        // A pair woken from sleep goes back where its creation puts it, so hooks hear of pairs in one order.
        livePairs.Insert(~livePairs.BinarySearch(pair, bySerial), pair);
    }

    private void SweepContacts()
    {
        var write = 0;
        for (var read = 0; read < livePairs.Count; read++)
        {
            var pair = livePairs[read];
            if (pair.ended)
            {
                pair.ended = false;
                pair.listed = false;
                pairPool.Push(pair);
                continue;
            }

            bool keep;
            if (pair.seenStep == stepIndex)
            {
                keep = true;
                pair.missedSteps = 0;

                // A begun pair lasts while Jitter keeps its arbiter, touching or hovering a hair apart, so a
                // resting contact never flickers into a second begin.
                if (pair.touchingNow)
                {
                    var kind = pair.begun ? HookSet.ContactStay : HookSet.ContactBegin;
                    if (Heard(pair.colliderA!, pair.colliderB!, kind))
                    {
                        events.Add(new PhysicsEvent(kind, pair, pair.generation, pair.colliderA!, pair.colliderB!));
                    }

                    pair.begun = true;
                }
            }
            else if (pair.a.body is { } ba && pair.b.body is { } bb && !IsVisited(ba) && !IsVisited(bb))
            {
                // Neither body is awake: sleeping contacts persist untouched, out of the step's way.
                pair.listed = false;
                continue;
            }
            else
            {
                // Jitter drops and remakes the arbiter of two shapes resting exactly face to face; a short
                // absence is not a separation.
                keep = pair.begun && ++pair.missedSteps <= ContactGraceSteps;
            }

            if (keep)
            {
                livePairs[write++] = pair;
            }
            else
            {
                Unlink(pair);
                pair.listed = false;
                ReturnPair(pair);
            }
        }

        livePairs.RemoveRange(write, livePairs.Count - write);
    }

    private void GatherOverlaps()
    {
        var tree = jitter.DynamicTree;
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var te = trigger.entity!;
            var tb = te.body!;
            var ts = trigger.shape!;
            triggerCandidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(triggerCandidates, box);
            for (var k = 0; k < triggerCandidates.Count; k++)
            {
                if (triggerCandidates[k] is not RigidBodyShape os || os.RigidBody is not { Tag: PhysicsBody oe } ob || oe == te)
                {
                    continue;
                }

                // Two pieces of scenery never report to each other.
                if (te.rigidBody is null && oe.rigidBody is null)
                {
                    continue;
                }

                var swap = te.id > oe.id;
                var key = swap ? ContactPair.KeyOf(oe.id, te.id) : ContactPair.KeyOf(te.id, oe.id);
                if (overlapIndex.TryGetValue(key, out var seen) && seen.seenStep == stepIndex)
                {
                    continue;
                }

                var other = oe.ColliderFor(os);
                if (other is null || !other.isLive)
                {
                    continue;
                }

                JQuaternion ta = tb.Orientation;
                JQuaternion oa = ob.Orientation;
                JVector tp = tb.Position;
                JVector op = ob.Position;
                if (!NarrowPhase.Overlap(ts, os, ta, oa, tp, op))
                {
                    continue;
                }

                if (seen is null)
                {
                    seen = swap ? RentPair(oe, te, key) : RentPair(te, oe, key);
                    overlapIndex.Add(key, seen);
                    overlaps.Add(seen);
                }

                seen.seenStep = stepIndex;
                seen.colliderA = swap ? other : trigger;
                seen.colliderB = swap ? trigger : other;
            }
        }

        SweepOverlaps();
    }

    private void SweepOverlaps()
    {
        var write = 0;
        for (var read = 0; read < overlaps.Count; read++)
        {
            var pair = overlaps[read];
            if (pair.seenStep == stepIndex)
            {
                if (!pair.begun)
                {
                    pair.begun = true;
                    if (Heard(pair.colliderA!, pair.colliderB!, HookSet.OverlapBegin))
                    {
                        events.Add(new PhysicsEvent(HookSet.OverlapBegin, pair, pair.generation, pair.colliderA!, pair.colliderB!));
                    }
                }

                overlaps[write++] = pair;
            }
            else
            {
                overlapIndex.Remove(pair.key);
                ReturnPair(pair);
            }
        }

        overlaps.RemoveRange(write, overlaps.Count - write);
    }

    /// <summary>
    /// Whether any object a report of this kind would reach has a component with that hook. A component added
    /// while the step reports has not begun, so it hears nothing this step either way.
    /// </summary>
    private static bool Heard(Collider a, Collider b, HookSet kind)
    {
        var hooks = a.gameObject.componentHooks | b.gameObject.componentHooks
            | (a.ownerBody?.gameObject.componentHooks ?? HookSet.None) | (b.ownerBody?.gameObject.componentHooks ?? HookSet.None);
        return (hooks & kind) != 0;
    }

    private void Dispatch()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev.pair.generation != ev.generation || !ev.a.isLive || !ev.b.isLive)
            {
                continue;
            }

            var goA = ev.a.gameObject;
            var goB = ev.b.gameObject;
            world.DispatchContact(goA, goB, ev.kind);
            if (ev.a.ownerBody is { } rbA && rbA.gameObject != goA)
            {
                world.DispatchContact(rbA.gameObject, goB, ev.kind);
            }

            world.DispatchContact(goB, goA, ev.kind);
            if (ev.b.ownerBody is { } rbB && rbB.gameObject != goB)
            {
                world.DispatchContact(rbB.gameObject, goA, ev.kind);
            }
        }
    }

    /// <summary>
    /// Ends the contacts and overlaps of a body whose reported collider is no longer among <paramref name="keep"/>
    /// (every one when it is null): the body left, or that collider did. Jitter reports no end for these.
    /// </summary>
    private void EndPairs(PhysicsBody e, List<Collider>? keep)
    {
        ContactPair? next;
        for (var pair = e.firstPair; pair is not null; pair = next)
        {
            next = pair.NextOf(e);
            if (keep is null || !keep.Contains((pair.a == e ? pair.colliderA : pair.colliderB)!))
            {
                Unlink(pair);
                if (pair.listed)
                {
                    // Still in the step's list: the sweep lets it go; until then no report reaches it.
                    pair.generation++;
                    pair.colliderA = null;
                    pair.colliderB = null;
                    pair.ended = true;
                }
                else
                {
                    ReturnPair(pair);
                }
            }
        }

        EndPairs(overlaps, overlapIndex, e, keep);
    }

    private void EndPairs(List<ContactPair> list, Dictionary<long, ContactPair> index, PhysicsBody e, List<Collider>? keep)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var pair = list[read];
            var involved = pair.a == e || pair.b == e;
            var ends = involved && (keep is null || !keep.Contains((pair.a == e ? pair.colliderA : pair.colliderB)!));
            if (ends)
            {
                index.Remove(pair.key);
                ReturnPair(pair);
            }
            else
            {
                list[write++] = pair;
            }
        }

        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>A new contact pair, in both bodies' lists.</summary>
    private ContactPair RentContact(PhysicsBody low, PhysicsBody high)
    {
        var pair = RentPair(low, high, key: 0);
        pair.serial = nextPairSerial++;
        pair.LinkTo(low);
        pair.LinkTo(high);
        contactCount++;
        return pair;
    }

    /// <summary>Takes a contact pair out of its bodies' chains.</summary>
    private void Unlink(ContactPair pair)
    {
        pair.UnlinkFrom(pair.a);
        pair.UnlinkFrom(pair.b);
        contactCount--;
    }

    private ContactPair RentPair(PhysicsBody a, PhysicsBody b, long key)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.a = a;
        pair.b = b;
        pair.key = key;
        pair.seenStep = -1;
        pair.touchingNow = false;
        pair.begun = false;
        pair.missedSteps = 0;
        pair.colliderA = null;
        pair.colliderB = null;
        return pair;
    }

    private void ReturnPair(ContactPair pair)
    {
        pair.generation++;
        pair.colliderA = null;
        pair.colliderB = null;
        pairPool.Push(pair);
    }
}

/// <summary>Orders contact pairs by creation.</summary>
internal sealed class BySerial : IComparer<ContactPair>
{
    /// <summary>The one comparer; it holds no state.</summary>
    public static readonly BySerial instance = new();

    /// <inheritdoc/>
    public int Compare(ContactPair? x, ContactPair? y) => x!.serial.CompareTo(y!.serial);
}
