namespace Quillora.Scenes;

/// <summary>
/// One difficulty level of a timed round game: a plain record held by its scene view, which enables it for a slot,
/// ticks it while the slot's time lasts, waits for <see cref="IsDone"/>, disables it and asks how far to move on.
/// </summary>
/// <remarks>Operations in dispatch order: Reset, Tick, IsDone, GetNextRoundIncrement, Enable, Disable.</remarks>
public abstract class IRoundBasedRound
{
    /// <summary>Prepares the round for a new game.</summary>
    public abstract void Reset();

    /// <summary>Advances by <paramref name="delta"/> seconds while the round is active.</summary>
    public abstract void Tick(float delta);

    /// <summary>True when the round has nothing left in play.</summary>
    public abstract bool IsDone { get; }

    /// <summary>Levels to move on after this slot (0 stay, 1 next, 2 skip one); also the stars it earned.</summary>
    public abstract int GetNextRoundIncrement();

    public abstract void Enable();

    public abstract void Disable();
}
