namespace Savanna.Game;

/// <summary>
/// One of the game's statics: the game reads and writes it as a static, and in one run there is one, but
/// it is kept per <see cref="GameSession"/>, so a fresh session starts it at <c>initial</c> again and two
/// games side by side each have their own.
/// </summary>
internal sealed class GameStatic<T>(T initial)
{
    private readonly int _slot = GameSession.NewSlot();

    public T Value
    {
        get => GameSession.Statics.Slot(_slot, initial).Current;
        set => GameSession.Statics.Slot(_slot, initial).Current = value;
    }
}
