using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>How the celebration ties the letter to one of its words.</summary>
public enum LetterRewardLayout
{
    /// <summary>No word card.</summary>
    None,

    /// <summary>One card across the middle: the letter, the picture, the word, in reading order.</summary>
    Card,

    /// <summary>The picture over the word on a card beside the activity's own big letter (the traced one).</summary>
    BesideLetter,
}

/// <summary>The letter, form and word a reward shows; a null word lets the reward pick one of the letter's words.</summary>
public readonly record struct RewardLetter(Letter letter, LetterMode mode, WordSample? sample);

/// <summary>
/// The part of the celebration that teaches: the letter large (in English its capital and small letter side by
/// side), the picture of one of its words and the word with the letter marked in its place, popping in while the
/// letter's name and then the word are spoken.
/// </summary>
public sealed class LetterRewardView : Component
{
    public LetterRewardLayout layout = LetterRewardLayout.Card;

    /// <summary>The card behind everything; popped in at each show.</summary>
    public RectTransform? card;
    public Image? cardImage;

    /// <summary>The letter in its form (in English the capital); unused beside a big letter in Farsi and Arabic.</summary>
    public Image? letterImage;

    /// <summary>The other case of an English letter, beside <see cref="letterImage"/>.</summary>
    public Image? pairImage;

    public Image? picture;
    public Image? word;

    /// <summary>Say the letter's name, then the word; an activity that says the word itself turns the word off.</summary>
    public bool speakName = true, speakWord = true;

    /// <summary>The letter to show; null takes the current letter and form.</summary>
    public Func<RewardLetter?>? source;

    public const int LetterPx = 340, PicturePx = 280, WordPx = 120;

    /// <summary>The widest a word may be across the middle before it is made smaller.</summary>
    public const float WordRoom = 460f;

    /// <summary>The widest the word may be on this card.</summary>
    public float wordRoom = WordRoom;

    private Tween pop;

    /// <summary>The word shown last, for tests and the log.</summary>
    public WordSample? ShownSample { get; private set; }

    public Letter ShownLetter { get; private set; }

    private GameSettings? Catalog => gameSettings;

    private RewardLetter? prepared;

    private AppEnvironment env = null!;
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
    }

    /// <summary>
    /// Chooses the word while the child plays and draws the card's pictures on a worker, so the celebration does not
    /// wait for them; <see cref="Show"/> takes that word when the letter is still the same.
    /// </summary>
    public void Prepare()
    {
        var catalog = Catalog;
        prepared = null;
        if (catalog == null || card == null) return;
        var choice = source?.Invoke() ?? new RewardLetter(catalog.GetCurrentLetterPref(), catalog.GetCurrentLetterModePref(), null);
        if (!catalog.TryGetSetting(choice.letter, out var setting)) return;
        var ready = choice with { sample = choice.sample ?? PickSample(setting, choice.mode) };
        prepared = ready;
        // Only a head start: the card draws what is missing when it shows.
        runtime.RunAhead("Preparing the letter's card", () => Warm(catalog, setting, ready));
    }

    /// <summary>Draws the card's pictures into their caches, where <see cref="Show"/> finds them.</summary>
    private static void Warm(GameSettings catalog, LetterSetting setting, RewardLetter p)
    {
        PictureCache.Load(p.sample?.image, PicturePx);
        WordSprite(catalog, setting, p.sample);
        PictureCache.Load(LetterPicture(catalog, setting, p.mode), LetterPx);
        PictureCache.Load(setting.beginningImage, LetterPx);
    }

    public void Show()
    {
        var catalog = Catalog;
        if (catalog == null || card == null) return;
        var choice = source?.Invoke() ?? new RewardLetter(catalog.GetCurrentLetterPref(), catalog.GetCurrentLetterModePref(), null);
        if (!catalog.TryGetSetting(choice.letter, out var setting))
        {
            card.gameObject.SetActive(false);
            return;
        }
        var ready = prepared is { } p && p.letter == choice.letter && p.mode == choice.mode && (choice.sample == null || choice.sample == p.sample);
        var sample = ready ? prepared!.Value.sample : choice.sample ?? PickSample(setting, choice.mode);
        prepared = null;
        ShownLetter = setting.letter;
        ShownSample = sample;
        Fill(catalog, setting, choice.mode, sample);
        card.gameObject.SetActive(true);
        pop.Cancel();
        card.localScale = new Vector2(0.2f, 0.2f);
        pop = Tween.To(card, static t => t.localScale.X, static (t, v) => t.localScale = new Vector2(v, v), 1f, 0.5f, PopCurve, this);
        Log.Info("Letter reward: " + setting.letter + " " + (sample?.text ?? "(no word)"));

        // The name first, then the word: the sequential queue keeps them apart and after what is already queued.
        var sound = soundManager;
        if (sound == null || env == null) return;
        if (speakName && !string.IsNullOrEmpty(setting.sound)) sound.EnqueSequentialClip(env.LoadSceneClip(setting.sound));
        if (speakWord && !string.IsNullOrEmpty(sample?.sound)) sound.EnqueSequentialClip(env.LoadSceneClip(sample.sound));
    }

    public void Hide()
    {
        pop.Cancel();
        card?.gameObject.SetActive(false);
    }

    /// <summary>
    /// One of the letter's words in which it can be found, drawn from the run's generator; for the word-initial form
    /// a word that starts with the letter when there is one.
    /// </summary>
    private WordSample? PickSample(LetterSetting setting, LetterMode mode)
    {
        var found = new List<WordSample>(setting.samples.Length);
        foreach (var s in setting.samples)
            if (WordPicture.FindLetter(s.text, setting.characterCodes) >= 0) found.Add(s);
        if (mode == LetterMode.BEGINNING)
        {
            var first = found.FindAll(s => WordPicture.FindLetter(s.text, setting.characterCodes) == 0);
            if (first.Count > 0) found = first;
        }
        if (found.Count == 0) return setting.samples.Length > 0 ? GameSettings.RandomElement(runtime.Random, setting.samples) : null;
        return found[runtime.Random.Range(0, found.Count)];
    }

    private void Fill(GameSettings catalog, LetterSetting setting, LetterMode mode, WordSample? sample)
    {
        var english = catalog.language == Language.ENGLISH;
        if (letterImage != null)
        {
            var show = layout == LetterRewardLayout.Card || english;
            letterImage.gameObject.SetActive(show);
            if (show) letterImage.sprite = PictureCache.Load(LetterPicture(catalog, setting, mode), LetterPx);
        }
        if (pairImage != null)
        {
            pairImage.gameObject.SetActive(english);
            if (english) pairImage.sprite = PictureCache.Load(setting.beginningImage, LetterPx);
        }
        if (picture != null) picture.sprite = PictureCache.Load(sample?.image, PicturePx);
        if (word == null) return;
        var sprite = WordSprite(catalog, setting, sample);
        word.sprite = sprite;
        word.enabled = sprite != null;
        if (sprite == null || word.transform is not RectTransform r) return;
        // As tall as the slot (a word with a descender a little smaller), never wider than the card allows.
        var aspect = sprite.Texture.Width / (float)Math.Max(1, sprite.Texture.Height);
        var height = MathF.Min(WordPx, wordRoom / aspect);
        r.sizeDelta = new Vector2(height * aspect, height);
    }

    /// <summary>English shows the capital first; the other editions the letter in the form being played.</summary>
    private static string LetterPicture(GameSettings catalog, LetterSetting setting, LetterMode mode) =>
        catalog.language == Language.ENGLISH || mode != LetterMode.BEGINNING ? setting.isolatedImage : setting.beginningImage;

    /// <summary>The word with the letter's first place in it marked.</summary>
    private static Sprite? WordSprite(GameSettings catalog, LetterSetting setting, WordSample? sample)
    {
        var text = sample?.text ?? "";
        var at = WordPicture.FindLetter(text, setting.characterCodes);
        var font = FontLibrary.LetterFace(catalog.IsRtl);
        return WordPicture.Get(font, text, catalog.IsRtl, at, at < 0 ? 0 : 1, WordPx * 2);
    }

    /// <summary>Overshoots a little before settling, like the celebration's star.</summary>
    private static readonly AnimationCurve PopCurve = AnimationCurve.Polyline((0f, 0f), (0.6f, 1.12f), (0.8f, 0.96f), (1f, 1f));
}
