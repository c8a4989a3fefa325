namespace Seesaw.Engine.Core;

// What a world holds once per run, by type: the services it is set up with (the audio output, the
// ad stand-ins, the cloud platform) and the state a game keeps once per world rather than in a static.
public sealed partial class World
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The world's <typeparamref name="T"/>, or null when it has none.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// A service the world must have been set up with. A world without one was made the wrong way;
    /// that fails here, naming the service, instead of going on with a stand-in made with defaults.
    /// </summary>
    /// <exception cref="InvalidOperationException">The world has no <typeparamref name="T"/>.</exception>
    public T RequireService<T>() where T : class => GetService<T>()
        ?? throw new InvalidOperationException($"This world has no {typeof(T).Name}: it is installed when the world is made, and this one was made without it.");

    /// <summary>The world's one <typeparamref name="T"/>, made on first use: for what there is one of per run (a registry, a value two components share).</summary>
    public T GetOrAdd<T>() where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>The world's one <typeparamref name="T"/>, made by <paramref name="make"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));
}
