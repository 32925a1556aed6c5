/*
 * Plays whole ninja and popping games with an automatic player and measures, frame by frame, how
 * long each slot runs and whether the clock reads 0 too early. Play does the work for every test:
 * it loads the scene, lets the test adjust the rounds, then alternates a player tick with a host
 * step until the game is DONE and returns the measurements as a Game. The tests differ in the
 * player, in what counts as still in play, and in the round settings they change.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Scenes;
using Quillora.Tests.Scenes;
using Xunit.Abstractions;
using GameState = Quillora.Scenes.RoundBasedSceneView.GameState;

namespace Quillora.Tests.Games.Rounds;

/// <summary>
/// The timed games played by their autoplayers through the pointer, with no advertisement: how long each slot lets
/// its level be played, in game time, and what the clock shows while something can still be touched.
/// </summary>
public sealed class RoundGameTimingTests(ITestOutputHelper output)
{
    /// <summary>Seconds below which a slot is no real turn at its level for a child.</summary>
    private const float RealTurn = 8f;

    /// <summary>
    /// Level is the round index in force when the slot's timer was first seen running. Seconds adds
    /// up the frames with the timer running, and Wait the frames still in PLAYING after it ran out.
    /// </summary>
    private sealed record Slot(int Level, float Seconds, float Wait = 0f);

    private sealed record Game(List<Slot> Slots, int ClockZeroFramesInPlay, int Score, int Stars);

    private static Game Play<T>(RoundGameWorld w, string name, Func<Runtime, T> build, RoundGameAutoplayer player, Func<T, bool> inPlay, Action<T>? adjust = null) where T : RoundBasedSceneView
    {
        var view = w.Load(name, build);
        adjust?.Invoke(view);
        player.Begin(w.Runtime, RoundGameAutoplayer.Pointer.Of(w.Host));
        player.playOnly = true;
        var slots = new List<Slot>();
        var zeroInPlay = 0;
        // An upper limit in game time, so that a game which never finishes ends the loop and fails
        // the DONE check below instead of hanging.
        var end = w.Runtime.Time.time + 400f;
        while (view.gameState != GameState.DONE && w.Runtime.Time.time < end)
        {
            player.Tick(w.Runtime);
            // The timer and the slot number are read before the step, because the step may end the
            // timer or complete the round. The frame is thus charged to the slot in which it
            // began.
            var ticking = view.gameState == GameState.PLAYING && view.actionTimer > 0f;
            var slot = view.completedRoundCount;
            w.Host.Step();
            // Time without a running timer counts as waiting only once the slot has an entry, so a
            // pause before its timer first runs is left out.
            if (!ticking && view.gameState == GameState.PLAYING && slots.Count > slot) slots[slot] = slots[slot] with { Wait = slots[slot].Wait + w.Host.FrameTime };
            if (ticking)
            {
                while (slots.Count <= slot) slots.Add(new Slot(view.currentRoundIndex, 0f));
                slots[slot] = slots[slot] with { Seconds = slots[slot].Seconds + w.Host.FrameTime };
            }
            // Looked at after the step, so the clock and the pieces in play belong to the same
            // frame.
            if (view.gameState == GameState.PLAYING && inPlay(view) && view.timerView!.displayTime == 0) zeroInPlay++;
        }
        Assert.Equal(GameState.DONE, view.gameState);
        while (slots.Count < view.GameRounds.Length) slots.Add(new Slot(-1, 0f));
        return new Game(slots, zeroInPlay, view.Score, view.starCount);
    }

    /// <summary>
    /// A sliced card no longer counts, as there is nothing left on it to touch; the clock may read
    /// 0 while its halves fall.
    /// </summary>
    private static bool CardsInPlay(NinjaSceneView v) => v.AllCards.Any(c => c.InFlight && !c.sliced);

    private static bool BalloonsInPlay(PoppingSceneView v) => v.Balloons.Any(b => b.IsAlive && !b.popped);

    private void Report(string what, Game g) =>
        output.WriteLine($"{what}: " + string.Join(" | ", g.Slots.Select(s => $"level {s.Level} {s.Seconds:0.0} s (then {s.Wait:0.0} s for the last pieces)")) + $"; frames with 0 on the clock in play: {g.ClockZeroFramesInPlay}");

    [Theory]
    [InlineData(false, Language.FARSI)]
    [InlineData(true, Language.ENGLISH)]
    public void Every_slot_of_the_ninja_game_is_a_real_turn_and_the_clock_never_shows_0_while_cards_fly(bool calm, Language language)
    {
        using var w = new RoundGameWorld(language, calm, adsReady: false);
        // Every slot in which the player slices a target moves on one level, so each level comes round once.
        var g = Play(w, NinjaScene.Name, NinjaScene.Build, new NinjaAutoplayer(), CardsInPlay, v =>
        {
            foreach (var r in v.gameRounds)
            {
                // With up to 1000 mistakes allowed and skipping off, a slot with at least one
                // target slice moves on by exactly one level, which gives the sequence 0, 1, 2, 3
                // below.
                r.incorrectCountThreshold = 1000;
                r.enableSkippingNext = false;
            }
        });
        Report(calm ? "ninja, calm" : "ninja", g);
        Assert.All(g.Slots, s => Assert.True(s.Seconds >= RealTurn, $"a slot at level {s.Level} lasted {s.Seconds:0.0} s"));
        Assert.Equal(0, g.ClockZeroFramesInPlay);
        Assert.Equal([0, 1, 2, 3], g.Slots.Select(s => s.Level));
    }

    [Theory]
    [InlineData(false, Language.ARABIC)]
    [InlineData(true, Language.FARSI)]
    public void Every_level_of_the_popping_game_gets_a_real_turn_and_the_clock_never_shows_0_while_balloons_drift(bool calm, Language language)
    {
        using var w = new RoundGameWorld(language, calm, adsReady: false);
        var g = Play(w, PoppingScene.Name, PoppingScene.Build, new PoppingAutoplayer(), BalloonsInPlay);
        Report(calm ? "popping, calm" : "popping", g);
        output.WriteLine("balloons: " + w.Log.Messages.Count(m => m.StartsWith("Balloon done", StringComparison.Ordinal)));
        // No round settings are changed here, so this is the game's own order of levels.
        Assert.Equal([0, 1, 2, 3], g.Slots.Select(s => s.Level));
        Assert.All(g.Slots, s => Assert.True(s.Seconds >= RealTurn, $"level {s.Level} lasted {s.Seconds:0.0} s"));
        Assert.Equal(0, g.ClockZeroFramesInPlay);
    }

    /// <summary>A player who never touches the screen: cards of other letters fall away on their own.</summary>
    private sealed class Idle : RoundGameAutoplayer
    {
        protected override void Play(Runtime rt, RoundBasedSceneView view) { }
    }

    [Fact]
    public void A_ninja_game_with_no_touch_at_all_scores_0_and_earns_no_star()
    {
        using var w = new RoundGameWorld(Language.ENGLISH, adsReady: false);
        // However many target cards fall unsliced, the slot must not count as well played.
        var g = Play(w, NinjaScene.Name, NinjaScene.Build, new Idle(), CardsInPlay, v =>
        {
            // Both limits are raised so that mistakes cannot be what holds the player back; the
            // lack of any target slice must do it alone.
            foreach (var r in v.gameRounds) r.incorrectCountThreshold = r.skipIncorrectCoundThreshold = 1000;
        });
        Assert.Equal(0, g.Score);
        Assert.Equal(0, g.Stars);
        // Level 0 throughout means that no slot moved on. It also shows that every slot was
        // played, since an unplayed one would carry -1.
        Assert.All(g.Slots, s => Assert.Equal(0, s.Level));
        Assert.Contains("Showing RoundBasedEndGameDialogView [score: 0][stars: 0][new record: False]", w.Log.Messages);
    }
}
