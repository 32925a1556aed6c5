using System.Collections;
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// The word-to-picture activity: rockets carry the pictures of a few words and the words lie on loose cards; the
/// child drags each card onto the rocket of its picture. When every word has reached its rocket the play is done
/// and the showcase animation launches the rockets one after another.
/// </summary>
public sealed class WordToPicSceneView : SceneViewBase
{
    /// <summary>One arrangement of rockets and word cards.</summary>
    public sealed class Layout
    {
        /// <summary>Holds the arrangement; shown only while in use.</summary>
        public GameObject? parent;

        public WordToPicImageView[] images = [];

        public WordToPicTextView[] texts = [];

        public int Length => images.Length;
    }

    public Layout[] layouts = [];

    public Layout? layout;

    /// <summary>Words that have reached their rocket this round.</summary>
    public int matchCount;

    /// <summary>How many times the scene has been reset.</summary>
    public int playCount;

    public Sprite[] shipImages = [];

    /// <summary>The body every rocket wears while the scene lives.</summary>
    public Sprite? shipImage;

    /// <summary>Longest side of a porthole picture in pixels.</summary>
    public int pictureSize = 140;

    private readonly Vector3[] waypoints = new Vector3[2];

    /// <summary>The next round's words, drawn from the deck while the rockets fly.</summary>
    private readonly List<WordSample> prepared = [];

    protected override void Start()
    {
        if (shipImages.Length > 0) shipImage = shipImages[runtime.Random.Range(0, shipImages.Length)];
        base.Start();
    }

    public override void Reset()
    {
        matchCount = 0;
        SceneIndex = SceneIndexes.WordToPic;
        playCount++;
        // Later rounds are set up when the scroll starts, so they are in place while the new screen comes in.
        if (playCount == 1) Setup();
        IsIdle = true;
    }

    public override void OnScrollingStart()
    {
        base.OnScrollingStart();
        Setup();
    }

    public override void HandlePlayStart()
    {
        base.HandlePlayStart();
        IsIdle = true;
        if (layout == null) return;
        foreach (var card in layout.texts) card.MoveEnabled = true;
    }

    /// <summary>Chooses an arrangement and dresses its rockets and cards with the next words of the sample deck.</summary>
    public void Setup()
    {
        var l = GetRandomLayout();
        if (l == null) return;
        var n = l.Length;
        var order = GetShuffledIndexes(n);
        var settings = Settings;
        var env = Env;
        if (settings == null)
        {
            Log.Error("WordToPicSceneView: no settings manager; no words");
            return;
        }
        for (var i = 0; i < n && i < l.texts.Length; i++)
        {
            var sample = i < prepared.Count ? prepared[i] : settings.GetRandomSample().sample;
            var sound = env?.LoadSceneClip(sample.shortSound);
            var card = l.texts[i];
            card.Show(true);
            card.Reset();
            card.Text = sample.text;
            card.Sound = sound;
            var rocket = l.images[order[i]];
            rocket.Reset();
            rocket.Image = PictureCache.Load(sample.image, pictureSize);
            rocket.Text = sample.text;
            rocket.Sound = sound;
            rocket.ShipImage = shipImage;
            card.targetCollider = rocket.textCollider;
        }
        prepared.Clear();
    }

    public override void OnShowcaseStart()
    {
        base.OnShowcaseStart();
        PrepareNextRound();
    }

    /// <summary>
    /// Draws the next round's words now; the worker draws their pictures and their sounds are looked up one a frame
    /// while the rockets fly, so the scroll into the next round does not stall on them.
    /// </summary>
    private void PrepareNextRound()
    {
        prepared.Clear();
        var settings = Settings;
        if (settings == null) return;
        var n = 0;
        foreach (var l in layouts) n = Math.Max(n, l.Length);
        for (var i = 0; i < n; i++) prepared.Add(settings.GetRandomSample().sample);
        var pictures = new List<(string?, int)>(prepared.Count);
        foreach (var sample in prepared) pictures.Add((sample.image, pictureSize));
        PicturesAhead.Draw(runtime, pictures);
        WriteWordsAhead();
        StartCoroutine(WarmPrepared());
    }

    /// <summary>
    /// The next round's words as the cards and rockets of any layout will write them (the round picks the layout
    /// and the rockets' order at random), keyed here from the components as they are; the worker only rasterises.
    /// </summary>
    private void WriteWordsAhead()
    {
        var keys = new List<TextKey>();
        for (var i = 0; i < prepared.Count; i++)
        {
            var text = prepared[i].text;
            if (string.IsNullOrEmpty(text)) continue;
            foreach (var l in layouts)
            {
                if (i >= l.texts.Length) continue;
                AddKey(keys, l.texts[i].textWidget, text);
                foreach (var rocket in l.images) AddKey(keys, rocket.textWidget, text);
            }
        }
        if (keys.Count > 0)
            runtime.RunAhead("Writing words ahead", () =>
            {
                foreach (var key in keys) TextRasterizer.Get(key);
            });
    }

    private static void AddKey(List<TextKey> keys, RtlText? widget, string text)
    {
        if (widget == null) return;
        var key = widget.KeyFor(text);
        if (!keys.Contains(key)) keys.Add(key);
    }

    private IEnumerator WarmPrepared()
    {
        var env = Env;
        for (var i = 0; i < prepared.Count; i++)
        {
            env?.LoadSceneClip(prepared[i].shortSound);
            yield return null;
        }
    }

    /// <summary>Hides every arrangement, then shows one chosen at random and uses it.</summary>
    public Layout? GetRandomLayout()
    {
        foreach (var l in layouts) l.parent?.SetActive(false);
        if (layouts.Length == 0)
        {
            Log.Error("WordToPicSceneView: no layouts");
            layout = null;
            return null;
        }
        layout = layouts[runtime.Random.Range(0, layouts.Length)];
        layout.parent?.SetActive(true);
        return layout;
    }

    /// <summary>0 … length − 1 in random order.</summary>
    public int[] GetShuffledIndexes(int length)
    {
        var all = new int[length];
        for (var i = 0; i < length; i++) all[i] = i;
        return GameSettings.RandomSelection(random, all, length);
    }

    /// <summary>A card has reached its rocket.</summary>
    public void HandleMatch()
    {
        matchCount++;
        Log.Info("Pic to word match count: " + matchCount);
        if (layout != null && matchCount == layout.Length) sceneState.OnPlayDone();
    }

    public override Vector3[] GetHelpingHandWaypoints()
    {
        if (layout != null)
        {
            foreach (var card in layout.texts)
            {
                if (card.Matched) continue;
                var from = card.GetClickWorldPosition();
                var to = card.targetCollider != null ? card.targetCollider.transform.position : from;
                waypoints[0] = new Vector3(from, 0f);
                waypoints[1] = new Vector3(to, 0f);
                return waypoints;
            }
        }
        Log.Error("All pics and words matched - unable to get waypoints");
        return [];
    }

    // Called by the showcase animation, one rocket after another.
    public void LaunchRocket1() => Launch(0);

    public void LaunchRocket2() => Launch(1);

    public void LaunchRocket3() => Launch(2);

    private void Launch(int i)
    {
        if (layout == null || i >= layout.images.Length) return;
        layout.images[i].Launch();
        if (i < layout.texts.Length) layout.texts[i].Show(false);
    }
}
