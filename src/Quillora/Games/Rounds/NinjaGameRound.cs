using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>One level of the ninja game: how many launchers fire, how often, how many other letters come, and how well the slot must go to move on.</summary>
public sealed class NinjaGameRound : IRoundBasedRound
{
    public enum LetterMode
    {
        ISOLATED = 0,
        BEGINNING = 1,
        MIXED = 2,
    }

    public int emitCountPerTick = 1;
    public float nonTargetLetterProb;
    public float emitPeriodMin = 1.5f;
    public float emitPeriodMax = 2.5f;
    public float emitJitter;
    public bool mixedColors;
    public int incorrectCountThreshold = 2;
    public bool enableSkippingNext;
    public int skipIncorrectCoundThreshold;
    public LetterMode letterMode = LetterMode.ISOLATED;
    public bool enabled;
    public float emitTimer;

    /// <summary>Scales the emission periods; the scene sets it above 1 for calm play.</summary>
    public float periodScale = 1f;

    /// <summary>Seconds at normal speed a card thrown now needs to fall away; none is thrown in the last of them of a slot.</summary>
    public float emitLead;

    public NinjaSceneView? sceneView;

    public int SpawnedCardCount { get; set; }

    public int DestroyedCardCount { get; set; }

    public int CorrectCardCount { get; set; }

    public int IncorrectCardCount { get; set; }

    /// <summary>Target cards sliced: a slot in which the child sliced none was not played, however many other letters fell away.</summary>
    public int TargetSliceCount { get; set; }

    /// <summary>Cards in flight.</summary>
    public int CardCount => SpawnedCardCount - DestroyedCardCount;

    /// <summary>
    /// Also true before the first card is spawned, since 0 equals 0.
    /// </summary>
    public override bool IsDone => SpawnedCardCount == DestroyedCardCount;

    public override void Reset()
    {
        emitTimer = 0f;
        ResetCounters();
    }

    /// <summary>
    /// Leaves emitTimer alone: only Reset clears it, which makes the first enabled Tick emit at
    /// once.
    /// </summary>
    public override void Enable()
    {
        enabled = true;
        ResetCounters();
    }

    public override void Disable() => enabled = false;

    public void ResetCounters()
    {
        SpawnedCardCount = 0;
        DestroyedCardCount = 0;
        CorrectCardCount = 0;
        IncorrectCardCount = 0;
        TargetSliceCount = 0;
    }

    /// <summary>
    /// Without a scene view the shortest period is used. A draw of 2 s with a periodScale of 1.5
    /// gives 3 s.
    /// </summary>
    public float GetEmitPeriod() => (sceneView?.Draws.Range(emitPeriodMin, emitPeriodMax) ?? emitPeriodMin) * periodScale;

    public override void Tick(float delta)
    {
        if (!enabled) return;
        emitTimer -= delta;
        if (emitTimer > 0f) return;
        if (sceneView != null && sceneView.SlotTimeLeft < (emitLead + emitJitter) * periodScale) return;
        var useBeginning = letterMode is LetterMode.BEGINNING or LetterMode.MIXED;
        var useIsolated = letterMode is LetterMode.ISOLATED or LetterMode.MIXED;
        sceneView?.SelectRandomEmittersAndEmit(emitCountPerTick, nonTargetLetterProb, emitJitter, useBeginning, useIsolated, mixedColors);
        emitTimer = GetEmitPeriod();
    }

    public override int GetNextRoundIncrement()
    {
        Log.Info("Round report:");
        Log.Info("Spawned cards: " + SpawnedCardCount);
        Log.Info("Correct cards: " + CorrectCardCount);
        Log.Info("Incorrect cards: " + IncorrectCardCount);
        Log.Info("Incorrect threshold: " + incorrectCountThreshold);
        if (CorrectCardCount == 0 || TargetSliceCount == 0) return 0;
        if (enableSkippingNext && IncorrectCardCount <= skipIncorrectCoundThreshold) return 2;
        return IncorrectCardCount <= incorrectCountThreshold ? 1 : 0;
    }
}
