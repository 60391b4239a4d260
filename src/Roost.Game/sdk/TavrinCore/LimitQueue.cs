using System.Collections.Concurrent;

namespace Roost.Game.Sdk;

/// <summary>
/// A thread-safe first-in-first-out queue with an upper size: an enqueue first drops the oldest item
/// when the queue already holds more than <c>maxSize</c> items, so it holds at most <c>maxSize</c> + 1.
/// The size rule takes no lock, so concurrent enqueues may briefly pass it.
/// </summary>
public sealed class LimitQueue<T>
{
    private readonly ConcurrentQueue<T> concurrentQueue = new();
    private readonly int maxSize;

    public LimitQueue(int maxSize) => this.maxSize = maxSize;

    public int MaxSize => maxSize;
    public int Count => concurrentQueue.Count;
    public bool IsEmpty => concurrentQueue.IsEmpty;

    public void Enqueue(T item)
    {
        DropOldestIfFull();
        concurrentQueue.Enqueue(item);
    }

    /// <summary>One drop at most, then every item in order: a bulk add can leave the queue above the bound.</summary>
    public void EnqueueAll(IEnumerable<T> items)
    {
        DropOldestIfFull();
        foreach (var item in items) concurrentQueue.Enqueue(item);
    }

    /// <summary>The front item, or the default after three failed takes.</summary>
    public T? Dequeue()
    {
        for (int i = 0; i < 3; i++)
            if (concurrentQueue.TryDequeue(out var item)) return item;
        return default;
    }

    public List<T> DequeueAll()
    {
        var all = new List<T>();
        int misses = 0;
        while (misses < 3)
        {
            if (concurrentQueue.TryDequeue(out var item)) all.Add(item);
            else misses++;
            if (concurrentQueue.IsEmpty) break;
        }
        return all;
    }

    public List<T> ToListInstance() => concurrentQueue.ToList();

    public void Clear()
    {
        while (concurrentQueue.TryDequeue(out _)) { }
    }

    /// <summary>Removes the first equal item. Not atomic against other users of the queue.</summary>
    public void Remove(T item)
    {
        var snapshot = ToListInstance();
        Clear();
        int at = snapshot.FindIndex(x => EqualityComparer<T>.Default.Equals(x, item));
        if (at >= 0) snapshot.RemoveAt(at);
        EnqueueAll(snapshot);
    }

    public bool Contain(T item) => concurrentQueue.Contains(item);

    private void DropOldestIfFull()
    {
        if (concurrentQueue.Count > maxSize) concurrentQueue.TryDequeue(out _);
    }
}
