using Quillora.App;
using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>
/// Runs the avatars screen: the first card touched is the child. Their avatar says its colour and animal, the other
/// cards step back, and once it has been said the game opens as that child.
/// </summary>
public sealed class ProfilePickerView : Component
{
    public AvatarCardView[] cards = [];
    public AudioSource? voice;

    /// <summary>The shortest time between the touch and the menu, so the pop is seen even when the clip is short or missing.</summary>
    public float minimumWait = 0.9f;

    /// <summary>The child touched; null until then.</summary>
    public ChildProfile? Chosen { get; private set; }

    private float leaveAt = -1f;
    private AppEnvironment env = null!;

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
    }

    protected override void Start()
    {
        Log.Info("Profile picker: waiting for a child");
        foreach (var c in cards) c.Touched += OnTouched;
    }

    private void OnTouched(AvatarCardView touched)
    {
        if (Chosen != null || touched.child == null) return;
        Chosen = touched.child;
        Log.Info("Profile picker: " + Chosen + " touched");
        // Said in the child's own edition, so a sibling learning another alphabet hears their own language.
        var clip = env.Resources.LoadClip(touched.avatar.ClipPath(Chosen.Edition ?? env.Edition));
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
        ProfileChoice.SwitchTo(runtime, Chosen);
    }

    protected override void OnDestroy()
    {
        foreach (var c in cards) c.Touched -= OnTouched;
    }
}
