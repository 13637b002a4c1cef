namespace Savanna.Runtime;

/// <summary>What a routine waits for before its next step: one frame, game seconds or real seconds.</summary>
/// <remarks>A value type, so a running routine allocates nothing per step: <c>yield return Wait.Seconds(1)</c>.</remarks>
public readonly struct Wait
{
    internal enum WaitKind : byte
    {
        Frame,
        GameSeconds,
        RealSeconds,
    }

    internal readonly WaitKind Kind;
    internal readonly float Duration;

    private Wait(WaitKind kind, float duration)
    {
        Kind = kind;
        Duration = duration;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of game time have passed (they stand still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
