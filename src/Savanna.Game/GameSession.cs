using Savanna.Runtime;

namespace Savanna.Game;

/// <summary>
/// The game's few statics (registered managers and singletons, the menu's mission kind, the ad-flow state)
/// belong to one running game: its session. Beginning a session points them at a fresh runtime, every one
/// at its first value. A session follows the flow of execution that began it (the game's main thread, or
/// one test), so games run side by side, as parallel tests do, never see one another's statics.
/// </summary>
public static class GameSession
{
    private static readonly AsyncLocal<Session?> ThisFlow = new();
    private static int _slots;

    /// <summary>The runtime of the running game.</summary>
    public static GameRuntime Runtime => ThisFlow.Value?.Runtime ?? throw new InvalidOperationException("no game session has begun");

    /// <summary>True once a session has begun.</summary>
    public static bool IsRunning => ThisFlow.Value?.Runtime is not null;

    /// <summary>Makes <paramref name="runtime"/> the running game, with every game static at its first value.</summary>
    public static void Begin(GameRuntime runtime)
    {
        ThisFlow.Value = new Session(runtime);
        player.PlayerControls.AddTo(runtime.Input.Bindings);
        options.PlayerOptions.Load(runtime);
    }

    /// <summary>This flow's session; one without a runtime until a game begins, so statics set before that stay this flow's own.</summary>
    internal static Session Statics => ThisFlow.Value ?? (ThisFlow.Value = new Session(null));

    internal static int NewSlot() => Interlocked.Increment(ref _slots) - 1;

    /// <summary>The values of the game's statics in one session; used from one thread at a time, as the game's behaviours are.</summary>
    internal sealed class Session(GameRuntime? runtime)
    {
        private object?[] _values = new object?[Math.Max(16, Volatile.Read(ref _slots))];

        public GameRuntime? Runtime { get; } = runtime;

        public Value<T> Slot<T>(int slot, T initial)
        {
            if (slot >= _values.Length) Array.Resize(ref _values, Math.Max(slot + 1, _values.Length * 2));
            return (Value<T>?)_values[slot] ?? (Value<T>)(_values[slot] = new Value<T>(initial));
        }
    }

    internal sealed class Value<T>(T initial)
    {
        public T Current = initial;
    }
}
