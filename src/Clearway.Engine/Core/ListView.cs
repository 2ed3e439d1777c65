using System.Collections;

namespace Clearway.Engine.Core;

/// <summary>
/// A read-only look at a list that a <c>foreach</c> walks with the list's own struct enumerator. Handing out the
/// list as an interface would box a fresh enumerator on every walk, and the engine walks components and children
/// every time an object switches on or off.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    internal ListView(List<T> list) => this.list = list;

    /// <inheritdoc />
    public int Count => list.Count;

    /// <inheritdoc />
    public T this[int index] => list[index];

    /// <summary>The list's own enumerator, which allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
