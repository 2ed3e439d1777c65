using Clearway.Engine.Scenes;

namespace Clearway.Engine.Animation;

/// <summary>
/// An animation controller: named states playing clips, triggers that move between them, playback speed.
/// It advances once per frame after the late hooks while its object is live and samples the current clip then;
/// a deactivated object keeps its state and time. A finished non-looping state holds its last pose, or moves on to
/// its <c>next</c> state if it has one.
/// </summary>
/// <remarks>
/// A trigger set with <see cref="SetTrigger"/> waits for the next advance; there the first transition (in the order
/// added) that it fires from the current state is taken and the trigger is used up. A trigger that no transition
/// from the current state takes stays set until one does or until <see cref="ResetTrigger"/>. At most one trigger
/// transition is taken per advance. Only layer 0 exists.
/// </remarks>
public sealed class Animator : Component, IAdvancedAfterLateFrame
{
    // A chain of zero-length states could otherwise spin forever inside one frame.
    private const int MaxChainPerAdvance = 16;

    // Room for the triggers a frame sets, made with the animator: a set makes its table at its first add
    // otherwise, which is a trigger set in play.
    private const int PendingTriggerRoom = 4;

    private readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    private readonly List<Transition> transitions = [];
    private readonly HashSet<string> pendingTriggers = new(PendingTriggerRoom, StringComparer.Ordinal);
    private State? current;
    private string? firstStateName;
    private float stateTime;

    /// <summary>
    /// The state entered when the object first goes live (or, for states added later, at the first look or
    /// advance); null means the first state added.
    /// </summary>
    public string? defaultState;

    /// <summary>Playback speed: 1 is normal, 0 freezes the pose where it is.</summary>
    public float speed = 1f;

    /// <summary>Name of the state playing, or empty before any.</summary>
    public string currentStateName => Current()?.name ?? string.Empty;

    /// <summary>
    /// Progress through the current state: seconds in it over the clip length. It keeps counting past 1 in a
    /// looping state (the whole part counts the loops) and stops at 1 in a finished non-looping one.
    /// </summary>
    public float normalizedTime => Current() is { } state ? Normalised(state.clip, stateTime) : 0f;

    /// <summary>Whether a trigger is waiting to be used.</summary>
    public bool IsTriggerSet(string trigger) => pendingTriggers.Contains(trigger);

    /// <summary>Adds a state playing a clip; <paramref name="next"/> is entered when a non-looping clip ends.</summary>
    public Animator AddState(string name, AnimationClip clip, string? next = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!states.TryAdd(name, new State(name, clip, next)))
        {
            throw new ArgumentException($"animator on \"{gameObject.name}\" already has a state \"{name}\"", nameof(name));
        }

        firstStateName ??= name;
        return this;
    }

    /// <summary>Adds a transition: trigger <paramref name="trigger"/> moves to <paramref name="toState"/>, from <paramref name="fromState"/> or (null) from any state.</summary>
    public Animator AddTrigger(string trigger, string toState, string? fromState = null)
    {
        transitions.Add(new Transition(trigger, toState, fromState));
        return this;
    }

    /// <summary>Whether the controller has a state of this name.</summary>
    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Whether the state playing has this name.</summary>
    public bool IsInState(string name) => Current()?.name == name;

    /// <summary>Sets a trigger; the next advance takes the first transition it fires from the current state.</summary>
    public void SetTrigger(string trigger) => pendingTriggers.Add(trigger);

    /// <summary>Clears a trigger that has not been used yet.</summary>
    public void ResetTrigger(string trigger) => pendingTriggers.Remove(trigger);

    /// <summary>
    /// Jumps to a state at once, at a normalised time (0 = its start; past 1 wraps in a looping state and holds
    /// the end of a non-looping one), and poses it there. Layer -1 or 0; a missing state is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer is not (0 or -1))
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"animator on \"{gameObject.name}\" has only layer 0, not {layer}");
        }

        if (!states.TryGetValue(stateName, out var state))
        {
            log.Error($"Animator on \"{gameObject.name}\" has no state \"{stateName}\"");
            return;
        }

        current = state;
        stateTime = (float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f) * state.clip.length;
        Sample();
    }

    /// <summary>Length in seconds of the state playing, at playback speed 1 (the clip's length); 0 before any state.</summary>
    public float GetCurrentStateLength() => Current()?.clip.length ?? 0f;

    void IAdvancedAfterLateFrame.AdvanceAfterLateFrame(float deltaTime)
    {
        if (current is null)
        {
            EnterDefault();
            if (current is null)
            {
                return;
            }
        }

        if (pendingTriggers.Count > 0)
        {
            TakeTriggeredTransition();
        }

        stateTime += deltaTime * speed;
        if (stateTime < 0f)
        {
            stateTime = current.clip.loop && current.clip.length > 0f ? current.clip.length + (stateTime % current.clip.length) : 0f;
        }

        for (var chain = 0; chain < MaxChainPerAdvance; chain++)
        {
            var clip = current.clip;
            if (clip.loop || stateTime < clip.length || current.next is null || !states.TryGetValue(current.next, out var next))
            {
                break;
            }

            // The finished clip's end pose is committed before the next one starts, so nothing is left half-done.
            clip.sample(1f);
            var overflow = stateTime - clip.length;
            current = next;
            stateTime = overflow;
        }

        var finished = current.clip;
        if (!finished.loop && stateTime > finished.length)
        {
            stateTime = finished.length;
        }

        Sample();
    }

    internal override void EngineActivated()
    {
        if (current is null)
        {
            EnterDefault();
        }
    }

    // States added after the object went live start at the first look or advance, so builders may add
    // states and pick the default in any order.
    private State? Current()
    {
        if (current is null && created && isActiveAndEnabled)
        {
            EnterDefault();
        }

        return current;
    }

    private void EnterDefault()
    {
        var name = defaultState ?? firstStateName;
        if (name is not null && states.TryGetValue(name, out var state))
        {
            current = state;
            stateTime = 0f;
            Sample();
        }
    }

    private void TakeTriggeredTransition()
    {
        foreach (var t in transitions)
        {
            if (!pendingTriggers.Contains(t.trigger))
            {
                continue;
            }

            if (t.fromState is not null && (current is null || current.name != t.fromState))
            {
                continue;
            }

            if (!states.TryGetValue(t.toState, out var target))
            {
                log.Error($"Animator on \"{gameObject.name}\" has no state \"{t.toState}\" for trigger \"{t.trigger}\"");
                pendingTriggers.Remove(t.trigger);
                return;
            }

            pendingTriggers.Remove(t.trigger);
            current = target;
            stateTime = 0f;
            return;
        }
    }

    private void Sample()
    {
        if (current is not null)
        {
            var n = Normalised(current.clip, stateTime);
            current.clip.sample(current.clip.loop ? n - MathF.Floor(n) : n);
        }
    }

    private static float Normalised(AnimationClip clip, float seconds)
    {
        if (clip.length <= 0f)
        {
            return 1f;
        }

        var n = seconds / clip.length;
        return clip.loop ? n : Math.Min(n, 1f);
    }

    private sealed record State(string name, AnimationClip clip, string? next);

    private readonly record struct Transition(string trigger, string toState, string? fromState);
}
