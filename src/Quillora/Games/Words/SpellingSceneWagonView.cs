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

    /// <summary>A fitting piece has been dropped on the wagon.</summary>
    public bool Matched { get; set; }

    public bool IsEnabled => gameObject.activeSelf;

    public Rect Bounds => renderer != null ? renderer.bounds : new Rect(transform.position.X, transform.position.Y, 0, 0);

    /// <summary>The picture of the letter riding on the wagon.</summary>
    public Sprite? LetterImage
    {
        set
        {
            if (letterImage == null) return;
            letterImage.sprite = value;
            letterImage.enabled = value != null;
        }
    }

    /// <summary>Where a dropped piece glides to: the contact shape's centre.</summary>
    public Vector2 DropPoint => collider != null ? collider.transform.TransformPoint(collider.offset) : transform.position;

    protected override void Awake() => initialBodyPosition = (rigidbody != null ? rigidbody.transform : transform).position;

    public void Enable() => gameObject.SetActive(true);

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
        LetterImage = null;
    }

    public void SetLetterAndMode(Letter letter, LetterMode letterMode)
    {
        this.letter = letter;
        this.letterMode = letterMode;
    }
}
