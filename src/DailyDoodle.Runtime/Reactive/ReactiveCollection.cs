/*
 * Wraps a list and publishes an event for items that arrive through Add or Insert. The list
 * changes first and the event follows, so a subscriber already finds the item at the reported
 * index. Replacing through the indexer, removing and clearing publish nothing, so subscribers
 * cannot mirror the contents from this stream alone.
 */
using System.Collections;
using R3;

namespace DailyDoodle.Runtime.Reactive;

/// <summary>Event of an item added to a <see cref="ReactiveCollection{T}"/>.</summary>
public readonly record struct CollectionAddEvent<T>(int Index, T Value);

/// <summary>A list that streams its additions.</summary>
public sealed class ReactiveCollection<T> : IList<T>, IReadOnlyList<T>, IDisposable
{
    private readonly List<T> _items;
    private readonly Subject<CollectionAddEvent<T>> _added = new();

    public ReactiveCollection() => _items = new List<T>();
    /// <summary>
    /// Copies the initial items without publishing them; a subscriber that needs them must read the
    /// list itself.
    /// </summary>
    public ReactiveCollection(IEnumerable<T> items) => _items = new List<T>(items);

    /// <summary>Each addition, with the index it went to.</summary>
    public Observable<CollectionAddEvent<T>> ObserveAdd() => _added;

    public T this[int index] { get => _items[index]; set => _items[index] = value; }
    public int Count => _items.Count;
    public bool IsReadOnly => false;

    public void Add(T item)
    {
        _items.Add(item);
        // Adding to a list of three reports index 3.
        _added.OnNext(new CollectionAddEvent<T>(_items.Count - 1, item));
    }

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        _added.OnNext(new CollectionAddEvent<T>(index, item));
    }

    public void Clear() => _items.Clear();
    public bool Contains(T item) => _items.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);
    public int IndexOf(T item) => _items.IndexOf(item);
    public bool Remove(T item) => _items.Remove(item);
    public void RemoveAt(int index) => _items.RemoveAt(index);
    /// <summary>
    /// Returns the list's struct enumerator, so foreach on the concrete type allocates nothing; the
    /// interface versions below box it.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
    /// <summary>
    /// Ends the stream only; the items stay in the list.
    /// </summary>
    public void Dispose() => _added.Dispose();
}
