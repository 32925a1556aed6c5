using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>The whack frame has nothing to touch while it plays: the game runs out on time and the dialogs are answered.</summary>
public sealed class WhackAutoplayer : RoundGameAutoplayer
{
    protected override void Play(Runtime rt, RoundBasedSceneView view) { }
}
