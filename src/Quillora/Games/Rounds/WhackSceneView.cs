using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>
/// The whack frame: a field of mounds, the target letter, the timer and the score, run through the round frame's
/// warm-up, slots, continue offer and end dialog. Its rounds carry no play, so every slot ends on time and the
/// score stays 0.
/// </summary>
public sealed class WhackSceneView : RoundBasedSceneView
{
    public int letterSelectionCount = 3;
    public Image? targetLetterImage;
    public WhackGameRound[] gameRounds = [];
    public Letter[] letters = [];

    private Letter target;

    public Letter targetLetter => target;

    public override string GameSceneName => "WhackScene";

    public override IRoundBasedRound[] GameRounds => gameRounds;

    public override bool ShouldDisplayContinueDialog() => true;

    public override Vector3[] GetHelpingHandWaypoints() => [];

    protected override void Start()
    {
        base.Start();
        foreach (var round in gameRounds) round.sceneView = this;
    }

    public override void Reset()
    {
        base.Reset();
        SceneIndex = SceneIndexes.Whack;
        IsIdle = false;
        letters = [.. GetRandomLetterSelection(letterSelectionCount)];
        target = letters.Length > 0 ? letters[0] : default;
        if (letters.Length > 0) ShowTargetLetter(targetLetterImage, target);
    }
}
