using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>A whack level: it has no play of its own, is always done, and always moves on by one.</summary>
public sealed class WhackGameRound : IRoundBasedRound
{
    public WhackSceneView? sceneView;

    public override void Reset() { }

    public override void Tick(float delta) { }

    public override bool IsDone => true;

    public override int GetNextRoundIncrement() => 1;

    public override void Enable() { }

    public override void Disable() { }
}
