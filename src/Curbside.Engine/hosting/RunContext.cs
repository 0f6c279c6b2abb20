namespace Curbside.Engine;

/// <summary>
/// State that belongs to one run of the game rather than to the process: caches, the scene
/// built last, anything a game keeps per runtime. A new runtime starts with an empty one.
/// </summary>
public sealed class RunContext
{
    private readonly Dictionary<Type, object> _items = new();

    /// <summary>The run's one <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (!_items.TryGetValue(typeof(T), out var item))
        {
            item = new T();
            _items[typeof(T)] = item;
        }
        return (T)item;
    }

    /// <summary>The run's <typeparamref name="T"/> if one was set or made, else null.</summary>
    public T? Find<T>() where T : class => _items.TryGetValue(typeof(T), out var item) ? (T)item : null;

    public void Set<T>(T item) where T : class => _items[typeof(T)] = item;
}
