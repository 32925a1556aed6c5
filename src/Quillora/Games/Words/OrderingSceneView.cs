using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// The ordering activity: a short run of letters lies shuffled on cards under a row of slots, and the child puts
/// each card into the slot of its place in the run. When every card sits in its slot the play is done and the
/// cards dance, the even places at once and the odd places a moment later.
/// </summary>
public sealed class OrderingSceneView : SceneViewBase
{
    /// <summary>The arrangement for one set length.</summary>
    public sealed class Layout
    {
        /// <summary>Holds the arrangement; shown only while in use.</summary>
        public GameObject? parent;

        public OrderCardView[] cards = [];

        /// <summary>The slots in reading order once the scene has started (authored right to left).</summary>
        public OrderTargetView[] targets = [];
    }

    /// <summary>Seconds the odd places wait before they start to dance.</summary>
    public const float SecondWaveDelay = 1.5f;

    public Layout[] layouts = [];

    public Layout? layout;

    /// <summary>Cards currently in their slots.</summary>
    public int matchCount;

    public LetterOrderSetting? orderSetting;

    private readonly Vector3[] waypoints = new Vector3[2];

    /// <summary>The next round's set and form, picked while this round is celebrated so its cards are drawn ahead.</summary>
    private (LetterOrderSetting Set, LetterMode Mode)? nextRound;

    protected override void Start()
    {
        // Slots are authored right to left; a left-to-right reader's row starts at the other end.
        if (Catalog is { IsRtl: false })
            foreach (var l in layouts) Array.Reverse(l.targets);
        base.Start();
    }

    public override void Reset()
    {
        matchCount = 0;
        SceneIndex = SceneIndexes.Ordering;
        var catalog = Catalog;
        var sets = catalog?.letterOrderSettings ?? [];
        if (sets.Length == 0)
        {
            Log.Error("OrderingSceneView: the catalog has no letter sets");
            IsIdle = true;
            return;
        }
        var ahead = nextRound;
        nextRound = null;
        orderSetting = ahead?.Set ?? GameSettings.RandomElement(runtime.Random, sets);
        layout = GetLayout(orderSetting.Count);
        if (layout == null)
        {
            // The catalog and the layouts disagree: play a set that has a layout rather than an empty table.
            Log.Error("OrderingSceneView: no layout for a set of " + orderSetting.Count + " letters");
            orderSetting = FittingSet(sets);
            layout = orderSetting != null ? GetLayout(orderSetting.Count) : null;
        }
        if (orderSetting == null || layout == null)
        {
            IsIdle = true;
            return;
        }
        var mode = ahead?.Mode ?? RandomMode();
        var letters = GameSettings.RandomSelection(random, orderSetting.letters, orderSetting.Count);
        for (var i = 0; i < layout.cards.Length && i < letters.Length; i++)
        {
            var card = layout.cards[i];
            card.orderingScene = this;
            card.SetLetter(letters[i], mode);
            card.targetIndex = GetTargetIndex(letters[i], orderSetting.letters);
            if (card.targetIndex >= 0 && card.targetIndex < layout.targets.Length)
            {
                var slot = layout.targets[card.targetIndex];
                card.targetCollider = slot.Collider;
                slot.Card = card;
            }
            card.Reset();
        }
        IsIdle = true;
    }

    private LetterMode RandomMode() => runtime.Random.Range(0, 2) == 0 ? LetterMode.BEGINNING : LetterMode.ISOLATED;

    /// <summary>
    /// Picks the next round's set and form now, as its set-up would, and draws its cards on the run's worker while
    /// this round is celebrated, so the set-up finds them.
    /// </summary>
    private void PickNextRoundAhead()
    {
        var catalog = Catalog;
        var sets = catalog?.letterOrderSettings ?? [];
        if (catalog == null || sets.Length == 0) return;
        var set = GameSettings.RandomElement(runtime.Random, sets);
        var mode = RandomMode();
        nextRound = (set, mode);
        var pictures = new List<(string?, int)>(set.Count);
        // The sizes of the cards of the layout the set will lie in (the last that fits, as the set-up takes it);
        // the letters are shuffled over them.
        var sizes = new List<int>(1);
        foreach (var l in layouts)
        {
            if (l.cards.Length != set.Count) continue;
            sizes.Clear();
            foreach (var card in l.cards)
                if (!sizes.Contains(card.letterSize)) sizes.Add(card.letterSize);
        }
        foreach (var letter in set.letters)
            if (catalog.TryGetSetting(letter, out var setting))
                foreach (var size in sizes)
                    pictures.Add((mode == LetterMode.BEGINNING ? setting.beginningImage : setting.isolatedImage, size));
        PicturesAhead.Draw(runtime, pictures);
    }

    /// <summary>One of the sets that some layout fits, chosen uniformly; null when none does.</summary>
    private LetterOrderSetting? FittingSet(LetterOrderSetting[] sets)
    {
        var fitting = new List<LetterOrderSetting>();
        foreach (var set in sets)
            foreach (var l in layouts)
                if (l.cards.Length == set.Count)
                {
                    fitting.Add(set);
                    break;
                }
        return fitting.Count == 0 ? null : fitting[runtime.Random.Range(0, fitting.Count)];
    }

    /// <summary>Hides every arrangement and shows the last one with <paramref name="length"/> cards.</summary>
    public Layout? GetLayout(int length)
    {
        Layout? found = null;
        foreach (var l in layouts)
        {
            l.parent?.SetActive(false);
            if (l.cards.Length == length) found = l;
        }
        found?.parent?.SetActive(true);
        return found;
    }

    /// <summary>The first place of <paramref name="letter"/> in <paramref name="letters"/>; −1 when absent.</summary>
    public int GetTargetIndex(Letter letter, Letter[] letters) => Array.IndexOf(letters, letter);

    public override void HandlePlayStart()
    {
        base.HandlePlayStart();
        IsIdle = true;
        if (layout == null) return;
        foreach (var card in layout.cards) card.Show(true);
        foreach (var slot in layout.targets) slot.gameObject.SetActive(true);
    }

    /// <summary>A card entered (true) or left (false) its slot.</summary>
    public void HandleMatchChange(bool match)
    {
        matchCount += match ? 1 : -1;
        Log.Info("Order match count: " + matchCount);
        if (layout != null && matchCount == layout.cards.Length) sceneState.OnPlayDone();
    }

    public override void OnShowcaseStart()
    {
        base.OnShowcaseStart();
        if (layout == null) return;
        // Two waves: the even places dance at once, the odd places a moment later.
        foreach (var card in layout.cards)
        {
            card.animateStartDelay = card.animateStartTimer = card.targetIndex % 2 == 1 ? SecondWaveDelay : 0f;
            card.animating = true;
        }
        foreach (var slot in layout.targets) slot.gameObject.SetActive(false);
        PickNextRoundAhead();
    }

    public override void OnShowcaseDone()
    {
        if (layout == null) return;
        foreach (var card in layout.cards)
        {
            card.UnAnimate();
            card.Show(false);
        }
    }

    public override Vector3[] GetHelpingHandWaypoints()
    {
        if (layout != null)
        {
            foreach (var slot in layout.targets)
            {
                if (slot.Card == null || slot.Card.matched) continue;
                waypoints[0] = new Vector3(slot.Card.GetClickWorldPosition(), 0f);
                waypoints[1] = new Vector3(slot.transform.position, 0f);
                return waypoints;
            }
        }
        Log.Error("All order cards matched - unable to get waypoints");
        return [];
    }
}
