using System.Collections;

namespace Clearway.Engine.Scenes;

/// <summary>
/// A routine written out as an object, made once with its component and started again and again under one task
/// name. An iterator method makes a new object at every start; this one is put back to its first step instead,
/// so starting it in play allocates nothing. Yields as a routine does: <see cref="Current"/> is null for one frame
/// or a <see cref="Wait"/>.
/// </summary>
public abstract class PreparedRoutine : IEnumerator
{
    /// <summary>What the last step yielded.</summary>
    public object? Current { get; protected set; }

    /// <summary>Runs to the next yield; false once the routine is over.</summary>
    public abstract bool MoveNext();

    /// <summary>Back to the first step, as a routine that has not run yet.</summary>
    public abstract void Reset();

    /// <summary>Another routine of the same kind for the same component, for a start while this one still runs.</summary>
    public abstract PreparedRoutine Copy();
}
