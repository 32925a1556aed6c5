using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>
/// Plays memory like a child with a good memory, through the pointer: it taps face-down cards, remembers every
/// face it has seen, turns a remembered partner when it knows one, and waits while cards turn. Once a game it
/// turns a wrong second card on purpose, so the mismatch runs every time. On the celebration it presses next.
/// </summary>
public sealed class MemoryAutoplayer : IAutoplayer
{
    private const int RestFrames = 8;
    private const int CelebrationFrames = 40;

    private readonly Letter?[] seen = new Letter?[MemoryScene.CardHomes.Length];
    private readonly PairPlayerFlow game = new();
    private MemorySceneView? view;
    private bool mistakeMade;
    private bool lifting;
    private bool liftInWorld;
    private Vector2 liftAt;
    private int rest;

    public int Completed => game.Completed;

    public void Begin(AutoplayContext context) => view = context.Runtime.Scenes.Active.FindFirst<MemorySceneView>();

    public void Tick(AutoplayContext context)
    {
        view ??= context.Runtime.Scenes.Active.FindFirst<MemorySceneView>();
        var entered = game.Observe(context.Runtime);
        var flow = game.Flow;
        if (flow == null || view == null) return;
        if (entered == SceneState.State.SHOWCASE) rest = CelebrationFrames;
        // A new deal: forget the old faces.
        if (entered == SceneState.State.PLAYING) NewGame();
        var s = flow.state;

        var host = context.Host;
        if (lifting)
        {
            if (liftInWorld) host.LiftWorld(liftAt);
            else host.LiftCanvas(liftAt);
            lifting = false;
            rest = Math.Max(rest, RestFrames);
            return;
        }
        Look(view);
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (!flow.HasStarted) return;
        if (s == SceneState.State.SHOWCASE)
        {
            lifting = PairPlayerFlow.PressNext(context, out liftAt);
            liftInWorld = false;
        }
        else if (s == SceneState.State.PLAYING && view.IsPlaying) TurnACard(host, view);
    }

    private void NewGame()
    {
        Array.Clear(seen);
        mistakeMade = false;
    }

    /// <summary>Remembers every face in view; a face in view on a card that is going back means a mismatch happened.</summary>
    private void Look(MemorySceneView v)
    {
        var cards = v.cards;
        for (var i = 0; i < cards.Length && i < seen.Length; i++)
        {
            var c = cards[i];
            if (c.turn > 10f) continue;
            seen[i] = c.letter;
            if (!c.IsFlipped) mistakeMade = true;
        }
    }

    private void TurnACard(HeadlessHost host, MemorySceneView v)
    {
        var cards = v.cards;
        // Wait until every card has settled: nothing turning up, nothing on its way back.
        for (var i = 0; i < cards.Length; i++)
        {
            var c = cards[i];
            if (c.IsTurning || (!c.IsFlipped && c.turn < MemoryCardView.FaceDownTurn - 0.5f)) return;
        }
        var pick = Choose(cards, Waiting(cards));
        if (pick < 0) return;
        liftAt = cards[pick].transform.position;
        liftInWorld = true;
        host.PressWorld(liftAt);
        lifting = true;
    }

    /// <summary>The face-up card without a face-up partner, if any.</summary>
    private static int Waiting(MemoryCardView[] cards)
    {
        for (var i = 0; i < cards.Length; i++)
        {
            if (!cards[i].IsFlipped) continue;
            var partnered = false;
            for (var j = 0; j < cards.Length && !partnered; j++)
                partnered = j != i && cards[j].IsFlipped && cards[j].letter == cards[i].letter;
            if (!partnered) return i;
        }
        return -1;
    }

    private int Choose(MemoryCardView[] cards, int waiting)
    {
        if (waiting < 0)
        {
            // A pair it remembers, else a card it has not seen yet, else any face-down card.
            for (var i = 0; i < cards.Length; i++)
                for (var j = i + 1; j < cards.Length; j++)
                    if (FaceDown(cards, i) && FaceDown(cards, j) && seen[i] != null && seen[i] == seen[j]) return i;
            return Unseen(cards) is var u and >= 0 ? u : AnyFaceDown(cards);
        }
        var letter = cards[waiting].letter;
        if (!mistakeMade)
        {
            // On purpose: a card of another letter, so the mismatch is played once every game.
            for (var i = 0; i < cards.Length; i++)
                if (FaceDown(cards, i) && cards[i].letter != letter) return i;
        }
        for (var i = 0; i < cards.Length; i++)
            if (FaceDown(cards, i) && seen[i] == letter) return i;
        return Unseen(cards) is var n and >= 0 ? n : AnyFaceDown(cards);
    }

    private static bool FaceDown(MemoryCardView[] cards, int i) => !cards[i].IsFlipped;

    private int Unseen(MemoryCardView[] cards)
    {
        for (var i = 0; i < cards.Length; i++)
            if (FaceDown(cards, i) && seen[i] == null) return i;
        return -1;
    }

    private static int AnyFaceDown(MemoryCardView[] cards)
    {
        for (var i = 0; i < cards.Length; i++)
            if (FaceDown(cards, i)) return i;
        return -1;
    }
}
