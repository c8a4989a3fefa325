namespace Seesaw.Engine.Core;

/// <summary>
/// Scenes by name: each name has a builder that creates the scene's objects.
/// A load requested during a frame takes effect at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> _builders = new();
    private readonly World _world;
    private string? _pending;

    internal SceneManager(World world) { _world = world; }

    /// <summary>The current scene; an unnamed empty one until the first load.</summary>
    public Scene? ActiveScene { get; private set; } = new Scene("");

    /// <summary>Name of the scene a load was asked for this frame, if any.</summary>
    public string? PendingScene => _pending;

    /// <summary>Every scene load that has taken effect, in order (for tests and tools).</summary>
    public int LoadCount { get; private set; }

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; the current scene goes and the new one is built at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.LogError($"Scene '{name}' is not in the build.");
            return;
        }
        _pending = name;
    }

    /// <summary>Builds a scene at once, replacing the current one (for start-up and tests).</summary>
    public void LoadNow(string name)
    {
        _pending = name;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        if (ActiveScene is not null) _world.DestroyScene(ActiveScene);
        _world.Resume(); // a pause belongs to the scene that made it
        _world.SceneDetail = null;
        ActiveScene = new Scene(name);
        _world.WidgetOrderChanged();
        LoadCount++;
        _builders[name](_world);
    }
}
