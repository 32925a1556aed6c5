using Quillora.App;
using Quillora.Engine;

namespace Quillora.Menus.Editions;

/// <summary>
/// Runs the edition picker: the first card touched is the choice. Its name is spoken, the other cards step back,
/// and once the name has been said the choice is stored and the chosen edition's menu opens.
/// </summary>
public sealed class EditionPickerView : Component
{
    public EditionCardView[] cards = [];
    public AudioSource? voice;

    /// <summary>The shortest time between the touch and the menu, so the pop is seen even when the clip is short or missing.</summary>
    public float minimumWait = 0.9f;

    /// <summary>The edition touched; null until then.</summary>
    public string? Chosen { get; private set; }

    private float leaveAt = -1f;

    private AppEnvironment env = null!;

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
    }

    protected override void Start()
    {
        Log.Info("Edition picker: waiting for a choice");
        foreach (var c in cards) c.Touched += OnTouched;
    }

    private void OnTouched(EditionCardView touched)
    {
        if (Chosen != null) return;
        Chosen = touched.card.Edition;
        Log.Info("Edition picker: " + Chosen + " touched");
        var clip = env.Resources.LoadClip(touched.card.NameClip);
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
        EditionChoice.SwitchTo(runtime, Chosen);
    }

    protected override void OnDestroy()
    {
        foreach (var c in cards) c.Touched -= OnTouched;
    }
}
