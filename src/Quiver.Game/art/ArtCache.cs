namespace Quiver.Art;

/// <summary>
/// Pictures and sounds made once a process, by key, from any thread. Each item is made under a lock of
/// its own: a thread asking for one that another is still making waits for that one alone, never for
/// whatever else a worker making things ahead (<see cref="ArtAhead"/>) is busy with.
/// </summary>
internal sealed class ArtCache<T>
{
    private readonly Dictionary<string, Lazy<T>> items = new(StringComparer.Ordinal);

    public T Get(string key, Func<T> make)
    {
        Lazy<T>? item;
        lock (items)
            if (!items.TryGetValue(key, out item))
                items[key] = item = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        return item.Value;
    }
}
