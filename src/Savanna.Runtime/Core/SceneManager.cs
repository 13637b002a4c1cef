namespace Savanna.Runtime;

/// <summary>
/// The scenes of the game by build index and name, and the one active scene. A load asked for during
/// a frame happens at the end of that frame: the objects of the active scene are destroyed (except
/// those kept across loads) and the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<int, (string Name, Action<GameRuntime> Build)> _byIndex = new();
    private int? _pendingLoad;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The scene that is loaded now; null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>True when a load waits for the end of the frame.</summary>
    public bool LoadPending => _pendingLoad.HasValue;

    /// <summary>How many scenes have been loaded so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>
    /// Raised when a scene is about to be built: the scene it replaces is gone and the new one is active,
    /// so what the builder declares counts for the new scene.
    /// </summary>
    public event Action<Scene>? Loading;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Registers a scene builder under a build index and a name.</summary>
    public void Register(int buildIndex, string name, Action<GameRuntime> build) => _byIndex[buildIndex] = (name, build);

    /// <summary>The build index registered under this name, or −1.</summary>
    public int IndexOf(string name)
    {
        foreach (var (index, entry) in _byIndex)
        {
            if (entry.Name == name) return index;
        }
        return -1;
    }

    public bool IsRegistered(int buildIndex) => _byIndex.ContainsKey(buildIndex);

    /// <summary>Asks for the scene with this build index; it loads at the end of the frame.</summary>
    public void Load(int buildIndex)
    {
        if (!_byIndex.ContainsKey(buildIndex))
        {
            _runtime.Log.Error($"no scene with build index {buildIndex}");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Asks for the scene with this name; it loads at the end of the frame.</summary>
    public void Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Error($"no scene named '{name}'");
            return;
        }
        _pendingLoad = index;
    }

    /// <summary>Loads a scene at once; for hosts and tests, outside a frame.</summary>
    public void LoadNow(int buildIndex)
    {
        if (!_byIndex.ContainsKey(buildIndex))
        {
            _runtime.Log.Error($"no scene with build index {buildIndex}");
            return;
        }
        _pendingLoad = buildIndex;
        ApplyPendingLoad();
    }

    /// <summary>Marks an object's whole hierarchy to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.Exists) return;
        obj.Root.SetSceneRecursive(null);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad is not int index) return;
        _pendingLoad = null;
        var (name, build) = _byIndex[index];

        _runtime.Store.Flush();
        if (Active is { } old)
        {
            _runtime.DestroySceneObjects(old);
            old.IsLoaded = false;
        }
        var scene = new Scene(index, name);
        Active = scene;
        LoadCount++;
        Loading?.Invoke(scene);
        using (_runtime.Building())
        {
            try
            {
                build(_runtime);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"building scene '{name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
        Loaded?.Invoke(scene);
    }
}
