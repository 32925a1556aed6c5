/*
 * Builds the object tree of the ninja game and holds its tuning numbers. Build gets the scene view
 * from the round-game kit, fills in its scoring, depth and colour settings, then hangs on it the
 * rounds, the launchers, the wand trail and CreateCard as the card factory. No card is made here:
 * the view calls CreateCard when it starts, to fill its pools, and again when a pool has none
 * free. The view's start reads the rounds, the factory and the launchers' template lists, so Build
 * must have set them by then.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>
/// Lays out the ninja game on the round-game kit: five launchers under the bottom edge, two card templates (a
/// rounded card and a round badge), the magic wand with its trail of stars, and the four rounds.
/// </summary>
public static class NinjaScene
{
    public const string Name = SceneNames.NinjaScene;

    /// <summary>Pixels of a card's letter picture box.</summary>
    public const int LetterPx = 150;

    /// <summary>
    /// Slot 0 draws at 10 and a later slot 4 higher, with the letter one above its card, so the
    /// four slots set in Build reach 22 + 1 = 23. Card sparkles draw at 59, stars and puff at 60,
    /// the wand at 61. Up to 12 slots stay below them (54 + 1 = 55); a 13th would put its letter
    /// level with the sparkles.
    /// </summary>
    public const int CardOrderStart = 10, TrailOrder = 60;

    /// <summary>Launchers' x positions, world units; they stand below the bottom edge.</summary>
    public static readonly float[] LauncherX = [-6.2f, -3.1f, 0f, 3.1f, 6.2f];

    public const float LauncherY = -6.8f;

    public static NinjaSceneView Build(Runtime rt)
    {
        var view = RoundGameKit.Build<NinjaSceneView>(rt, SceneTheme.Meadow, true, out var parts);
        var kit = parts.Kit;
        view.iconName = nameof(GameSettings.NinjaGameIcon);
        view.targetLetterImage = parts.TargetLetter;
        view.warmupTime = 3f;
        view.playingTime = 60f;
        // Three colours also mean three letters in play: the target and two others.
        view.colors = [Palette.Tomato, Palette.Ocean, Palette.Grape];
        // Depth slots go round as 1, 2, 3, 0, so a fifth card shares its depth and drawing order
        // with the first.
        view.zSlotCount = 4;
        view.zSlotStart = 0f;
        view.zSlotStep = 0.05f;
        view.cardOrderStart = CardOrderStart;
        // A target sliced at once earns 10 points, one sliced after 4 seconds or more earns 2,
        // since the curve bottoms out at 0.2.
        view.lifeScoreWeight = 10f;
        view.consecutiveCorrectScoreWeight = 5f;
        view.lifeScoreCurve = AnimationCurve.Polyline((0f, 0.2f), (1f, 1f));
        view.maxCardLife = 4f;
        // The streak bonus is cut down to a whole number: the first right slice adds nothing (0.1
        // × 5), the tenth and later ones add 5.
        view.streakScoreCurve = AnimationCurve.Polyline((0f, 0f), (1f, 1f));
        view.maxStreak = 10;
        view.gameRounds = Rounds();
        view.cardFactory = CreateCard;

        var launchers = new NinjaEmitterView[LauncherX.Length];
        for (var i = 0; i < launchers.Length; i++)
        {
            var x = LauncherX[i];
            var go = new GameObject(rt, "Launcher " + i, kit.World);
            go.transform.position = new Vector2(x, LauncherY);
            // Thrown a little towards the middle, so every card comes well into view and falls back below.
            var lean = -x / 6.2f;
            // Sideways force at the left end (lean 1) is 0.9 to 1.9, in the middle -0.5 to 0.5.
            // With the card's pull of 4.9, an upward speed of 8.3 to 9.3 lifts it about 7.0 to 8.8
            // units, to a peak near y 0.2 to 2.0. Changing these forces also changes the flight
            // time that CardFlightSeconds states.
            launchers[i] = go.AddComponent(new NinjaEmitterView
            {
                sceneView = view,
                letterTemplates = [0, 1],
                forceMin = new Vector2(lean * 1.4f - 0.5f, 8.3f),
                forceMax = new Vector2(lean * 1.4f + 0.5f, 9.3f),
                maxAngularSpeed = 70f,
            });
        }
        view.emitters = launchers;

        view.touchFollower = CreateTrail(rt, kit.World);
        RoundsScreenshotPlay.AddIfAsked(rt, parts.Kit.World, new NinjaAutoplayer());
        return view;
    }

    /// <summary>Gentle to begin with: one card at a time, few other letters; later more cards, both forms, mixed colours.</summary>
    public static NinjaGameRound[] Rounds()
    {
        // In the second round no mistakes give an increment of 2, one or two give 1, and three or
        // more give 0; without a sliced target it is 0 anyway. A target card left to fall counts
        // as a mistake too.
        NinjaGameRound[] rounds =
        [
            new NinjaGameRound { emitCountPerTick = 1, nonTargetLetterProb = 0.25f, emitPeriodMin = 1.5f, emitPeriodMax = 2.1f, emitJitter = 0.2f, incorrectCountThreshold = 2, letterMode = NinjaGameRound.LetterMode.ISOLATED },
            new NinjaGameRound { emitCountPerTick = 2, nonTargetLetterProb = 0.35f, emitPeriodMin = 1.6f, emitPeriodMax = 2.3f, emitJitter = 0.5f, incorrectCountThreshold = 2, enableSkippingNext = true, skipIncorrectCoundThreshold = 0, letterMode = NinjaGameRound.LetterMode.ISOLATED },
            new NinjaGameRound { emitCountPerTick = 2, nonTargetLetterProb = 0.4f, emitPeriodMin = 1.4f, emitPeriodMax = 2.0f, emitJitter = 0.6f, incorrectCountThreshold = 3, letterMode = NinjaGameRound.LetterMode.MIXED },
            new NinjaGameRound { emitCountPerTick = 3, nonTargetLetterProb = 0.45f, emitPeriodMin = 1.4f, emitPeriodMax = 2.0f, emitJitter = 0.8f, mixedColors = true, incorrectCountThreshold = 3, letterMode = NinjaGameRound.LetterMode.MIXED },
        ];
        // At normal speed the first round stops throwing with 3.6 + 0.2 = 3.8 seconds of the slot
        // left, the last with 3.6 + 0.8 = 4.4, the jitter being the longest wait before a throw.
        foreach (var r in rounds) r.emitLead = CardFlightSeconds;
        return rounds;
    }

    /// <summary>Longest time, at normal speed, from a throw until the card has fallen out of view.</summary>
    public const float CardFlightSeconds = 3.6f;

    /// <summary>Template 0 is a rounded card, template 1 a round badge; each is two halves with a letter and a sparkle burst.</summary>
    public static NinjaLetterView CreateCard(int template, Transform parent)
    {
        var rt = parent.gameObject.runtime;
        var round = template == 1;
        var size = round ? new Vector2(190f, 190f) : new Vector2(170f, 210f);
        var face = RoundsArt.CardFace((int)size.X, (int)size.Y, round);
        var root = new GameObject(rt, round ? "Badge" : "Card", parent);
        // Off from the start: its parts wake when the card is first thrown.
        root.SetActive(false);
        // At 100 pixels a unit, half of 170 by 210 is 0.85 by 1.05. The touch test is a rectangle,
        // so a badge's corners count as well.
        var card = root.AddComponent(new NinjaLetterView { halfExtents = size / 200f });
        var faces = Cut(face);
        // Both halves rest at the card's own origin, where each launch puts them back, so the two
        // cut pictures must join up there.
        card.half1 = Half(rt, root.transform, "Half1", faces.Left, out card.half1Quad, out card.half1Text, out card.half1Sparkels);
        card.half2 = Half(rt, root.transform, "Half2", faces.Right, out card.half2Quad, out card.half2Text, out card.half2Sparkels);
        return card;
    }

    private static (Sprite Left, Sprite Right) Cut(Sprite whole) => (RoundsArt.Half(whole, true), RoundsArt.Half(whole, false));

    /// <summary>
    /// The letter hangs under its half and so flies off with it. Its picture, and the drawing
    /// orders of face and letter, are left unset here because each launch sets them.
    /// </summary>
    private static GameObject Half(Runtime rt, Transform card, string name, Sprite face, out SpriteRenderer? quad, out SpriteRenderer? text, out ParticleSystem? sparkles)
    {
        var half = new GameObject(rt, name, card);
        quad = half.AddComponent<SpriteRenderer>();
        quad.sprite = face;
        var letter = new GameObject(rt, "Letter", half.transform);
        text = letter.AddComponent<SpriteRenderer>();
        var burst = new GameObject(rt, "Sparkles", half.transform);
        sparkles = burst.AddComponent(new ParticleSystem { playOnAwake = false });
        sparkles.sprite = Shapes.Sparkle(48);
        // Sparks stay where they burst while the half flies on.
        sparkles.simulationSpace = ParticleSimulationSpace.World;
        sparkles.maxParticles = 30;
        // Nothing streams out by itself; slicing a target card emits 14 at a time, within the
        // limit of 30.
        sparkles.rateOverTime = 0f;
        sparkles.coneAngle = 360f;
        sparkles.startSpeed = (1f, 3.5f);
        sparkles.startLifetime = (0.4f, 0.8f);
        sparkles.startSize = (0.25f, 0.5f);
        sparkles.sizeOverLifetime = (1f, 0f);
        sparkles.sortingOrder = TrailOrder - 1;
        return half;
    }

    private static NinjaTouchFollower CreateTrail(Runtime rt, Transform world)
    {
        var go = new GameObject(rt, "MagicWand", world);
        var wand = new GameObject(rt, "Wand", go.transform).AddComponent<SpriteRenderer>();
        wand.sprite = RoundsArt.Wand(140);
        wand.sortingOrder = TrailOrder + 1;
        wand.enabled = false;
        var stars = new GameObject(rt, "StarTrail", go.transform).AddComponent(new ParticleSystem { playOnAwake = false });
        stars.sprite = Shapes.Star(true, 48);
        stars.simulationSpace = ParticleSimulationSpace.World;
        stars.rateOverTime = 40f;
        // 40 stars a second living at most 0.6 seconds make about 24 at once, well under this
        // limit.
        stars.maxParticles = 80;
        stars.coneAngle = 360f;
        stars.startSpeed = (0.1f, 0.6f);
        stars.startLifetime = (0.35f, 0.6f);
        stars.startSize = (0.2f, 0.4f);
        stars.sizeOverLifetime = (1f, 0f);
        stars.rotationSpeed = (-180f, 180f);
        stars.sortingOrder = TrailOrder;
        var puff = new GameObject(rt, "Puff", go.transform).AddComponent(new ParticleSystem { playOnAwake = false });
        puff.sprite = Shapes.Sparkle(96);
        puff.simulationSpace = ParticleSimulationSpace.World;
        puff.rateOverTime = 0f;
        puff.maxParticles = 4;
        puff.startSpeed = (0f, 0.2f);
        puff.startLifetime = (0.3f, 0.4f);
        puff.startSize = (0.8f, 1f);
        puff.sizeOverLifetime = (0.6f, 1.4f);
        puff.sortingOrder = TrailOrder;
        return go.AddComponent(new NinjaTouchFollower { particleEmitter = puff, shapesEmitter = stars, wand = wand });
    }
}
