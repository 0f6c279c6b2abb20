namespace Curbside.Engine;

/// <summary>
/// Scenes by build index, each built by code. Loading replaces the scene at the start of the next
/// frame: every object that does not survive scene loads is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneLoader
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, (string Name, Action<Runtime> Build)> _scenes = new();
    private int? _pending;

    internal SceneLoader(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Build index of the scene on show; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => ActiveIndex >= 0 && _scenes.TryGetValue(ActiveIndex, out var s) ? s.Name : string.Empty;

    public int? PendingIndex => _pending;

    /// <summary>Number of scene loads applied so far.</summary>
    public int LoadCount { get; private set; }

    public event Action<int>? Loaded;

    public void Register(int buildIndex, string name, Action<Runtime> build) => _scenes[buildIndex] = (name, build);

    public bool Has(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; it replaces the current one at the start of the next frame. When several arrive in one frame, the first wins.</summary>
    public void Load(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not in the build; the scene stays as it is.");
            return;
        }
        _pending ??= buildIndex;
    }

    internal void ApplyPending()
    {
        if (_pending is not int index) return;
        _pending = null;
        foreach (var obj in _runtime.Objects.Where(o => o.Transform.Parent is null && !o.SurvivesSceneLoads).ToList())
            _runtime.DestroyNow(obj);
        ActiveIndex = index;
        LoadCount++;
        _runtime.Build(() => _scenes[index].Build(_runtime));
        Loaded?.Invoke(index);
    }
}
