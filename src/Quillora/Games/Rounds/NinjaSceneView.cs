using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>
/// The ninja game: launchers throw letter cards up into view; swiping across a card of the target letter with the
/// magic wand slices it for points that grow with quickness and with the streak of right slices; slicing another
/// letter, or letting a target card fall, is a mistake. The timed frame, dialogs and stars are the round frame's.
/// </summary>
public sealed class NinjaSceneView : RoundBasedSceneView
{
    public sealed class LetterSet
    {
        public Color color;
    }

    /// <summary>Card colours; their number is also the number of letters in play (the target and the others).</summary>
    public Color[] colors = [];
    public int zSlotCount = 4;
    public float zSlotStart;
    public float zSlotStep = 0.05f;
    public int zSlotIndex;
    public float lifeScoreWeight = 10f;
    public float consecutiveCorrectScoreWeight = 5f;
    public int consecutiveCorrectCardCount;
    public Image? targetLetterImage;
    public Dictionary<Letter, LetterSet> letterSets = [];
    public Letter[] letters = [];
    public NinjaEmitterView[] emitters = [];
    public NinjaGameRound[] gameRounds = [];
    public AnimationCurve lifeScoreCurve = AnimationCurve.LinearUnit;
    public float maxCardLife = 4f;
    public AnimationCurve streakScoreCurve = AnimationCurve.LinearUnit;
    public int maxStreak = 10;

    /// <summary>The finger trail; cards read the swipe from it.</summary>
    public NinjaTouchFollower? touchFollower;

    /// <summary>Drawing order of depth slot 0; each slot takes <see cref="OrdersPerSlot"/> orders.</summary>
    public int cardOrderStart = 10;
    public const int OrdersPerSlot = 4;

    /// <summary>Builds a card from a template index under the given parent, its object not yet switched on; set by the scene builder.</summary>
    public Func<int, Transform, NinjaLetterView>? cardFactory;

    /// <summary>Cards of each template made before play, so throwing makes no new objects; a busier game makes more.</summary>
    public int cardsPerTemplate = 16;

    private Letter target;
    private readonly List<NinjaLetterView>[] pools = [[], [], [], []];
    // How many cards of each pool have been thrown at least once; the rest were made ahead and never woken.
    private readonly int[] woken = new int[4];
    private readonly List<NinjaLetterView> allCards = [];
    private readonly Dictionary<Sprite, (Sprite Left, Sprite Right)> halves = [];
    private int[] emitterOrder = [];
    private Transform? cardsRoot;

    public Letter targetLetter => target;

    public override string GameSceneName => "NinjaScene";

    public override IRoundBasedRound[] GameRounds => gameRounds;

    public NinjaGameRound CurrentRound => gameRounds[currentRoundIndex];

    public override bool ShouldDisplayContinueDialog() => true;

    /// <summary>Every card thrown so far, in the order of their first throws, in flight or waiting to be thrown again.</summary>
    public IReadOnlyList<NinjaLetterView> AllCards => allCards;

    /// <summary>Cards in flight, every round counted.</summary>
    public int CardsInFlight
    {
        get
        {
            var n = 0;
            foreach (var card in allCards)
                if (card.InFlight) n++;
            return n;
        }
    }

    protected override void Start()
    {
        base.Start();
        foreach (var round in gameRounds) round.sceneView = this;
        MakeCards();
    }

    private void MakeCards()
    {
        if (cardFactory == null) return;
        cardsRoot ??= new GameObject(runtime, "Cards", transform).transform;
        var templates = 0;
        foreach (var emitter in emitters)
            foreach (var t in emitter.letterTemplates)
                templates = Math.Max(templates, t + 1);
        templates = Math.Min(templates, pools.Length);
        for (var t = 0; t < templates; t++)
        {
            while (pools[t].Count < cardsPerTemplate) Add(t);
        }
    }

    private NinjaLetterView Add(int template)
    {
        var made = cardFactory!(template, cardsRoot!);
        made.sceneView = this;
        pools[template].Add(made);
        return made;
    }

    public override void Reset()
    {
        base.Reset();
        SceneIndex = SceneIndexes.Ninja;
        IsIdle = false;
        foreach (var round in gameRounds) round.periodScale = 1f / PieceSpeedFactor;
        letters = [.. GetRandomLetterSelection(colors.Length)];
        target = letters.Length > 0 ? letters[0] : default;
        if (letters.Length > 0) ShowTargetLetter(targetLetterImage, target);
        var shuffled = GameSettings.Shuffle(random, colors);
        letterSets.Clear();
        for (var i = 0; i < letters.Length && i < shuffled.Length; i++) letterSets[letters[i]] = new LetterSet { color = shuffled[i] };
        zSlotIndex = 0;
        // Both forms of every letter in play are drawn and cut now, not at the first throw of each.
        foreach (var l in letters)
        {
            runtime.Scenes.Active.HoldReady(LetterHalves(l, LetterMode.ISOLATED)?.Left);
            runtime.Scenes.Active.HoldReady(LetterHalves(l, LetterMode.BEGINNING)?.Left);
        }
    }

    public override void HandlePlayStart()
    {
        base.HandlePlayStart();
        var catalog = Catalog;
        if (catalog == null || letters.Length == 0 || !catalog.TryGetSetting(target, out var setting)) return;
        Sound.EnqueSequentialClip(Env.LoadSceneClip(setting.sound));
    }

    public override Vector3[] GetHelpingHandWaypoints() => [];


    /// <summary>The target letter, or with chance <paramref name="p"/> one of the other letters in play.</summary>
    public Letter GetRandomLetter(float p)
    {
        if (letters.Length == 0) return default;
        if (p > runtime.Random.Range(0f, 1f) && letters.Length > 1)
            return letters[runtime.Random.Range(1, Math.Min(colors.Length, letters.Length))];
        return target;
    }

    public Color GetLetterColor(Letter letter, bool mixedColors)
    {
        if (mixedColors && colors.Length > 0) return colors[runtime.Random.Range(0, colors.Length)];
        return letterSets.TryGetValue(letter, out var set) ? set.color : Color.White;
    }

    /// <summary>The next depth slot, cycling; the first card after a reset takes slot 1.</summary>
    public float GetLetterZ()
    {
        zSlotIndex = zSlotCount > 0 ? (zSlotIndex + 1) % zSlotCount : 0;
        return zSlotStart + zSlotStep * zSlotIndex;
    }

    /// <summary>The drawing order of the slot last handed out.</summary>
    public int SlotOrder => cardOrderStart + zSlotIndex * OrdersPerSlot;

    public void SelectRandomEmittersAndEmit(int count, float nonTargetLetterProb, float emitJitter, bool useBeginning, bool useIsolated, bool mixedColors)
    {
        // A partial shuffle over a kept index buffer: the same uniform pick as a random selection, without new arrays.
        var n = emitters.Length;
        if (emitterOrder.Length != n)
        {
            emitterOrder = new int[n];
        }
        for (var i = 0; i < n; i++) emitterOrder[i] = i;
        var picks = Math.Clamp(count, 0, n);
        for (var i = 0; i < picks; i++)
        {
            var j = i + random.Next(n - i);
            (emitterOrder[i], emitterOrder[j]) = (emitterOrder[j], emitterOrder[i]);
            var form = useBeginning ? LetterMode.BEGINNING : LetterMode.ISOLATED;
            if (useBeginning && useIsolated) form = runtime.Random.Range(0, 2) == 0 ? LetterMode.BEGINNING : LetterMode.ISOLATED;
            emitters[emitterOrder[i]].Emit(nonTargetLetterProb, emitJitter, form, mixedColors);
        }
    }

    /// <summary>A card from the pool of template <paramref name="template"/>, made when the pool has none free.</summary>
    public NinjaLetterView? RentCard(int template)
    {
        if (cardFactory == null || template < 0 || template >= pools.Length) return null;
        cardsRoot ??= new GameObject(runtime, "Cards", transform).transform;
        var pool = pools[template];
        for (var i = 0; i < pool.Count; i++)
        {
            var card = pool[i];
            if (card.InFlight) continue;
            if (i == woken[template]) Wake(template, card);
            return card;
        }
        var made = Add(template);
        Wake(template, made);
        return made;
    }

    // A card made ahead comes to life here, at its first throw, as one made on demand would: its sparkles take
    // their random seeds now, so a run under a seed throws and scores as it always did.
    private void Wake(int template, NinjaLetterView card)
    {
        woken[template]++;
        allCards.Add(card);
        card.gameObject.SetActive(true);
        card.gameObject.SetActive(false);
    }

    /// <summary>The two halves of a letter or card picture, cut down the middle.</summary>
    public (Sprite Left, Sprite Right) Halves(Sprite whole)
    {
        if (halves.TryGetValue(whole, out var pair)) return pair;
        pair = (RoundsArt.Half(whole, true), RoundsArt.Half(whole, false));
        halves[whole] = pair;
        return pair;
    }

    /// <summary>The halves of a letter's picture on a card: its beginning form for BEGINNING, else its isolated form.</summary>
    public (Sprite Left, Sprite Right)? LetterHalves(Letter letter, LetterMode form)
    {
        var catalog = Catalog;
        if (catalog == null || !catalog.TryGetSetting(letter, out var setting)) return null;
        return Halves(PictureCache.Load(form == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage, NinjaScene.LetterPx));
    }

    public void HandleCardSpawn() => CurrentRound.SpawnedCardCount++;

    public void HandleCardDestroyed() => CurrentRound.DestroyedCardCount++;

    public void HandleCardSlice(Letter letter, float life)
    {
        var round = CurrentRound;
        if (letter == target)
        {
            var lifeAmount = (int)(lifeScoreWeight * GetLifeScoreFactor(life));
            Score += lifeAmount;
            consecutiveCorrectCardCount++;
            var streakAmount = (int)(GetStreakScoreFactor(consecutiveCorrectCardCount) * consecutiveCorrectScoreWeight);
            Score += streakAmount;
            Log.Info($"Score [life: {lifeAmount}][streak: {consecutiveCorrectCardCount}][streak score: {streakAmount}]");
            round.CorrectCardCount++;
            round.TargetSliceCount++;
        }
        else
        {
            consecutiveCorrectCardCount = 0;
            round.IncorrectCardCount++;
        }
    }

    public void HandleCardDrop(Letter letter)
    {
        var round = CurrentRound;
        if (letter == target)
        {
            round.IncorrectCardCount++;
            consecutiveCorrectCardCount = 0;
        }
        else round.CorrectCardCount++;
    }

    public float GetLifeScoreFactor(float life) =>
        lifeScoreCurve.Evaluate(1f - Math.Clamp(maxCardLife > 0f ? life / maxCardLife : 1f, 0f, 1f));

    public float GetStreakScoreFactor(int count) =>
        streakScoreCurve.Evaluate(maxStreak > 0 ? Math.Max(0, Math.Min(maxStreak, count)) / (float)maxStreak : 1f);
}
