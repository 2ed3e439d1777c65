using Clearway.Engine.Scenes;

namespace Clearway.Engine.Physics;

/// <summary>Two bodies touching (or one overlapping a trigger): one entry per body pair, however many shapes touch.</summary>
internal sealed class ContactPair
{
    /// <summary>The body with the lower id.</summary>
    public PhysicsBody a { get; set; } = null!;

    /// <summary>The body with the higher id.</summary>
    public PhysicsBody b { get; set; } = null!;

    /// <summary>The collider of <see cref="a"/> reported to hooks.</summary>
    public Collider? colliderA { get; set; }

    /// <summary>The collider of <see cref="b"/> reported to hooks.</summary>
    public Collider? colliderB { get; set; }

    /// <summary>Key in the pair index.</summary>
    public long key { get; set; }

    /// <summary>Last step that saw the pair.</summary>
    public long seenStep { get; set; } = -1;

    /// <summary>Whether the pair truly touched in the step that last saw it.</summary>
    public bool touchingNow { get; set; }

    /// <summary>Whether the begin was reported and the pair has not separated since.</summary>
    public bool begun { get; set; }

    /// <summary>Steps in a row the pair went unseen while a body was awake.</summary>
    public int missedSteps { get; set; }

    /// <summary>Bumped when the pair ends, so queued reports for it are dropped.</summary>
    public int generation { get; set; }

    /// <summary>Creation order of the pair; hooks hear of pairs in this order.</summary>
    public long serial { get; set; }

    /// <summary>The next pair in <see cref="a"/>'s chain of pairs.</summary>
    public ContactPair? nextA { get; set; }

    /// <summary>The previous pair in <see cref="a"/>'s chain of pairs.</summary>
    public ContactPair? previousA { get; set; }

    /// <summary>The next pair in <see cref="b"/>'s chain of pairs.</summary>
    public ContactPair? nextB { get; set; }

    /// <summary>The previous pair in <see cref="b"/>'s chain of pairs.</summary>
    public ContactPair? previousB { get; set; }

    /// <summary>In the list of pairs the step looks at: one of its bodies was awake lately.</summary>
    public bool listed { get; set; }

    /// <summary>Ended while listed; the sweep lets it go.</summary>
    public bool ended { get; set; }

    /// <summary>The pair after this one in the chain of one of its bodies.</summary>
    public ContactPair? NextOf(PhysicsBody e) => e == a ? nextA : nextB;

    /// <summary>
    /// Puts the pair at the head of a body's chain. The chains run through the pairs themselves, so a body that
    /// touches more things allocates nothing.
    /// </summary>
    public void LinkTo(PhysicsBody e)
    {
        var head = e.firstPair;
        SetLinks(e, previous: null, next: head);
        if (head is not null)
        {
            head.SetLinks(e, previous: this, next: head.NextOf(e));
        }

        e.firstPair = this;
        e.pairCount++;
    }

    /// <summary>Takes the pair out of a body's chain.</summary>
    public void UnlinkFrom(PhysicsBody e)
    {
        var previous = e == a ? previousA : previousB;
        var next = NextOf(e);
        if (previous is null)
        {
            e.firstPair = next;
        }
        else
        {
            previous.SetLinks(e, previous.PreviousOf(e), next);
        }

        next?.SetLinks(e, previous, next.NextOf(e));
        SetLinks(e, previous: null, next: null);
        e.pairCount--;
    }

    private ContactPair? PreviousOf(PhysicsBody e) => e == a ? previousA : previousB;

    private void SetLinks(PhysicsBody e, ContactPair? previous, ContactPair? next)
    {
        if (e == a)
        {
            previousA = previous;
            nextA = next;
        }
        else
        {
            previousB = previous;
            nextB = next;
        }
    }

    /// <summary>Index key for two body ids, the lower first.</summary>
    public static long KeyOf(int low, int high) => ((long)low << 32) | (uint)high;
}

/// <summary>A hook call waiting until the step's bookkeeping is done.</summary>
internal readonly record struct PhysicsEvent(HookSet kind, ContactPair pair, int generation, Collider a, Collider b);
