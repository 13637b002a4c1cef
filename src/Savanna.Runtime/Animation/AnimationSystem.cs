namespace Savanna.Runtime.Animation;

/// <summary>What the animation system steps: an animation player or an animator.</summary>
internal interface IAnimated
{
    bool IsActiveAndEnabled { get; }

    /// <summary>Moves time on by <paramref name="dt"/> game seconds and poses the model.</summary>
    void Advance(float dt);
}

/// <summary>
/// Moves every animation player and animator on, once a frame after the frame hooks, by the frame's
/// game time (so time scale 0 freezes them), and poses their models. Players and animators of
/// inactive objects, or switched off, stand still.
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<IAnimated> _items = new();

    internal AnimationSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Number of live players and animators.</summary>
    public int Count => _items.Count;

    internal void Register(IAnimated item) => _items.Add(item);

    internal void Unregister(IAnimated item) => _items.Remove(item);

    void IRuntimeSystem.AfterFrame()
    {
        float dt = _runtime.Clock.Delta;
        var items = _items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsActiveAndEnabled) item.Advance(dt);
        }
    }
}
