using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>One level of the popping game: timed sub-rounds, each with its balloon speeds, bobbing and direction.</summary>
public sealed class PoppingSceneGameRound : EmitBasedGameRound
{
    public enum Direction
    {
        LEFT = 0,
        RIGHT = 1,
        BOTH = 2,
    }

    public sealed class SubRound
    {
        public float balloonSpeedMin = 1.5f;
        public float balloonSpeedMax = 2f;
        public float balloonAmplitude = 0.4f;
        public Direction direction = Direction.LEFT;
    }

    public SubRound[] subRounds = [new SubRound()];
    public float duration = 15f;
    public PoppingSceneView? sceneView;
    public int SpawnedBalloonCount { get; set; }
    public int DestroyedBalloondCount { get; set; }
    public int subRoundIndex;
    public float subRoundTimer;

    public int BalloonCount => SpawnedBalloonCount - DestroyedBalloondCount;

    /// <summary>The current sub-round; past the last one the round stays on the last.</summary>
    public SubRound currentSubRound => subRounds[Math.Min(subRoundIndex, subRounds.Length - 1)];

    public float subRoundDuration => subRounds.Length > 0 ? duration / subRounds.Length : duration;

    /// <summary>
    /// Also true at 0 == 0, before a balloon has been sent.
    /// </summary>
    public override bool IsDone => SpawnedBalloonCount == DestroyedBalloondCount;

    private bool letGo;

    public override void Enable()
    {
        base.Enable();
        letGo = false;
    }

    public override void Reset()
    {
        subRoundIndex = 0;
        subRoundTimer = subRoundDuration;
    }

    public override void InternalTick(float delta)
    {
        // In the last moment of the slot nothing new comes and what still drifts whole is let go, so the slot ends with its play.
        if (!letGo && !RoomToEmit)
        {
            letGo = true;
            sceneView?.ReleaseWholeBalloons();
        }
        subRoundTimer -= delta;
        if (subRoundTimer > 0f) return;
        subRoundIndex++;
        subRoundTimer = subRoundDuration;
    }

    public override void Emit()
    {
        if (sceneView == null || subRounds.Length == 0) return;
        var sub = currentSubRound;
        // Drawn once per call, so balloons sent together share a side.
        var left = sub.direction switch
        {
            Direction.LEFT => true,
            Direction.RIGHT => false,
            _ => sceneView.Draws.Range(0, 2) == 0,
        };
        sceneView.SpawnBalloons(emitCountPerTick, sub.balloonSpeedMin, sub.balloonSpeedMax, sub.balloonAmplitude, left);
    }

    public override int GetNextRoundIncrement() => 1;
}
