using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>
/// One wagon of the spelling train: a physics body coupled by a spring to the vehicle ahead, a contact shape
/// where letter pieces are dropped, and the letter it carries once a fitting piece has arrived.
/// </summary>
public sealed class SpellingSceneWagonView : Component
{
    /// <summary>Where letter pieces are dropped; its position is the point a piece glides to.</summary>
    public Collider2D? collider;

    public Rigidbody2D? rigidbody;

    /// <summary>The wagon's drawing; its world box is <see cref="Bounds"/>.</summary>
    public SpriteRenderer? renderer;

    /// <summary>The letter loaded onto the wagon; empty while unloaded.</summary>
    public SpriteRenderer? letterImage;

    /// <summary>Couples the wagon's body to the vehicle ahead.</summary>
    public SpringJoint2D? joint;

    /// <summary>The body's position when the wagon was created.</summary>
    public Vector2 initialBodyPosition;

    /// <summary>The letter this wagon carries in the current word.</summary>
    public Letter letter { get; private set; }

    /// <summary>The form of that letter.</summary>
    public LetterMode letterMode { get; private set; }

    /// <summary>A fitting piece has been dropped on the wagon (it may still be gliding onto it).</summary>
    public bool Matched { get; private set; }

    public bool IsEnabled => gameObject.activeSelf;

    public Rect Bounds => renderer != null ? renderer.bounds : new Rect(transform.position.X, transform.position.Y, 0, 0);

    /// <summary>A fitting piece was dropped on the wagon and glides onto it: no other piece may take its place.</summary>
    public void Claim() => Matched = true;

    /// <summary>The piece has arrived: the wagon carries its letter from now on (and the piece hides).</summary>
    public void Load(Sprite? letter)
    {
        Matched = true;
        ShowLetter(letter);
    }

    private void ShowLetter(Sprite? picture)
    {
        if (letterImage == null) return;
        letterImage.sprite = picture;
        letterImage.enabled = picture != null;
    }

    /// <summary>Where a dropped piece glides to: the contact shape's centre.</summary>
    public Vector2 DropPoint => collider != null ? collider.transform.TransformPoint(collider.offset) : transform.position;

    protected override void Awake() => initialBodyPosition = (rigidbody != null ? rigidbody.transform : transform).position;

    public void Enable() => gameObject.SetActive(true);

    /// <summary>Seconds the wagon glows to show where a letter belongs.</summary>
    public const float GlowSeconds = 1.8f;

    private static readonly AnimationCurve GlowPulses = AnimationCurve.Polyline((0f, 0f), (0.17f, 1f), (0.33f, 0.2f), (0.5f, 1f), (0.67f, 0.2f), (0.83f, 1f), (1f, 0f));

    private Tween glow;

    /// <summary>How strongly the wagon glows now (0 not at all, 1 fully).</summary>
    public float GlowAmount { get; private set; }

    /// <summary>Pulses the wagon bright three times: "this one".</summary>
    public void Glow()
    {
        glow.Cancel();
        glow = Tween.To(this, static _ => 0f, static (w, v) => w.SetGlow(GlowPulses.Evaluate(v)), 1f, GlowSeconds, null, this);
    }

    private SpriteRenderer? halo;

    private void SetGlow(float amount)
    {
        GlowAmount = amount;
        if (amount > 0f && halo == null && renderer != null)
        {
            // A sunny halo behind the wagon's panel, made at the first glow.
            var go = new GameObject(runtime, "Glow", transform);
            go.transform.localPosition = SpellingArt.WagonPanelCentre;
            go.transform.localScale = new Vector2(1.9f, 1.6f);
            halo = go.AddComponent<SpriteRenderer>();
            halo.sprite = Shapes.GlowDot(128, Palette.Sun);
            halo.sortingOrder = renderer.sortingOrder - 1;
        }
        if (halo == null) return;
        halo.enabled = amount > 0f;
        halo.color = Color.White.WithAlpha(amount);
    }

    public void Disable() => gameObject.SetActive(false);

    /// <summary>Back where it was created, standing still, unloaded.</summary>
    public void Reset()
    {
        var body = rigidbody != null ? rigidbody.transform : transform;
        body.position = initialBodyPosition;
        if (rigidbody != null)
        {
            rigidbody.velocity = Vector2.Zero;
            rigidbody.angularVelocity = 0f;
        }
        Matched = false;
        ShowLetter(null);
        glow.Cancel();
        SetGlow(0f);
    }

    public void SetLetterAndMode(Letter letter, LetterMode letterMode)
    {
        this.letter = letter;
        this.letterMode = letterMode;
    }
}
