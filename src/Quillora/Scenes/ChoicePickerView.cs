using Quillora.App;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// Runs a screen of cards where the first card touched is the choice: its clip is said, the other cards step back,
/// and once it has been said the choice is acted on.
/// </summary>
public abstract class ChoicePickerView<TCard, TChoice> : Component
    where TCard : ChoiceCardView
    where TChoice : class
{
    public TCard[] cards = [];
    public AudioSource? voice;

    /// <summary>The shortest time between the touch and the next screen, so the pop is seen even when the clip is short or missing.</summary>
    public float minimumWait = 0.9f;

    /// <summary>What was touched; null until then.</summary>
    public TChoice? Chosen { get; private set; }

    private float leaveAt = -1f;
    protected AppEnvironment env = null!;

    /// <summary>The start of the picker's log lines, e.g. "Edition picker".</summary>
    protected abstract string LogName { get; }

    /// <summary>What the picker waits for, in its first log line.</summary>
    protected abstract string WaitingFor { get; }

    /// <summary>The card's choice; null when the card stands for none.</summary>
    protected abstract TChoice? ChoiceOf(TCard card);

    /// <summary>The clip the chosen card says.</summary>
    protected abstract string ClipOf(TCard card, TChoice choice);

    /// <summary>Acts on the choice once its clip has been said.</summary>
    protected abstract void Take(TChoice choice);

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
    }

    protected override void Start()
    {
        Log.Info($"{LogName}: waiting for {WaitingFor}");
        foreach (var c in cards) c.Touched += OnTouched;
    }

    private void OnTouched(ChoiceCardView card)
    {
        if (Chosen != null || card is not TCard touched || ChoiceOf(touched) is not { } choice) return;
        Chosen = choice;
        Log.Info($"{LogName}: {Chosen} touched");
        var clip = env.Resources.LoadClip(ClipOf(touched, choice));
        if (voice != null && clip != null)
        {
            voice.clip = clip;
            voice.Play();
        }
        touched.Pop();
        foreach (var c in cards)
            if (c != touched) c.Dim();
        leaveAt = runtime.Time.time + MathF.Max(minimumWait, (clip?.length ?? 0f) + 0.2f);
    }

    protected override void Update()
    {
        if (Chosen == null || leaveAt < 0f || runtime.Time.time < leaveAt) return;
        leaveAt = -1f;
        Take(Chosen);
    }

    protected override void OnDestroy()
    {
        foreach (var c in cards) c.Touched -= OnTouched;
    }
}
