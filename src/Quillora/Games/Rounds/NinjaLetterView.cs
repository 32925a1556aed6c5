using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Rounds;

/// <summary>
/// A thrown letter card. It flies on a light ballistic path, spinning; a swipe of the held finger across it cuts it
/// into two halves that fly apart to the left and right and along the swipe. Once seen, it is gone the first frame
/// neither half is on screen; a card nobody sliced is then judged as dropped. Cards are kept by the scene and
/// thrown again, so a busy game makes no new objects.
/// </summary>
public sealed class NinjaLetterView : Component
{
    public GameObject? half1;
    public GameObject? half2;
    public SpriteRenderer? half1Text;
    public SpriteRenderer? half2Text;
    public SpriteRenderer? half1Quad;
    public SpriteRenderer? half2Quad;
    public Vector2 sliceVelocityMin = new(1.6f, -0.6f);
    public Vector2 sliceVelocityMax = new(3f, 0.8f);
    public float sliceTorqueMin = 60f;
    public float sliceTorqueMax = 160f;
    public ParticleSystem? half1Sparkels;
    public ParticleSystem? half2Sparkels;
    public Color wrongCardColor = new(0.55f, 0.55f, 0.6f);
    public Color wrongLetterColor = new(0.3f, 0.3f, 0.35f);
    public bool sliced;
    public float createTime;
    public bool hasBeenVisible;
    public bool hasGoneOut;

    /// <summary>The touch area's half size in the card's own frame, world units.</summary>
    public Vector2 halfExtents = new(0.85f, 1.05f);

    /// <summary>A light card: a force of F for one physics step changes its speed by F (units a second).</summary>
    public float mass = 0.02f;

    /// <summary>Likewise a torque of T sets the spin to T degrees a second.</summary>
    public float inertia = 0.02f;

    /// <summary>Downward pull on the card and its halves, world units per second squared, at normal speed.</summary>
    public float gravity = 4.9f;

    /// <summary>Share of the finger's swipe speed the halves take with them.</summary>
    public float swipeCarry = 0.15f;

    /// <summary>A card never seen after this many seconds counts as gone, so a bad throw cannot hold a round open.</summary>
    public float lostAfter = 15f;

    private Letter letter;
    private NinjaSceneView? scene;
    private bool inFlight;
    private float speed = 1f;
    private Vector2 velocity;
    private float spin;
    private Vector2 velocity1;
    private Vector2 velocity2;
    private float spin1;
    private float spin2;

    public NinjaSceneView? sceneView
    {
        get => scene;
        set => scene = value;
    }

    public Letter Letter => letter;

    /// <summary>The card's speed while whole, world units a second.</summary>
    public Vector2 Velocity => velocity;

    /// <summary>Thrown and not yet gone.</summary>
    public bool InFlight => inFlight;

    public Color Color
    {
        set
        {
            if (half1Quad != null) half1Quad.color = value;
            if (half2Quad != null) half2Quad.color = value;
        }
    }

    public Color LetterColor
    {
        set
        {
            if (half1Text != null) half1Text.color = value;
            if (half2Text != null) half2Text.color = value;
        }
    }

    public bool isVisible => (half1Quad != null && half1Quad.isVisible) || (half2Quad != null && half2Quad.isVisible);

    private SoundManager soundManager = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        progressRecorder = Require<Progress.ProgressRecorder>();
    }

    /// <summary>Shows the letter's beginning form for BEGINNING, else its isolated form, on both halves.</summary>
    public void SetLetter(Letter l, LetterMode form)
    {
        letter = l;
        if (scene?.LetterHalves(l, form) is not { } halves) return;
        if (half1Text != null) half1Text.sprite = halves.Left;
        if (half2Text != null) half2Text.sprite = halves.Right;
    }

    /// <summary>Throws the card from <paramref name="at"/> with one physics step's worth of force and torque.</summary>
    public void Launch(Vector2 at, float depth, int order, Letter l, LetterMode form, Color color, Vector2 force, float torque)
    {
        speed = scene?.PieceSpeedFactor ?? 1f;
        gameObject.SetActive(true);
        transform.position = at;
        transform.rotation = 0f;
        transform.localZ = depth;
        ResetHalf(half1, half1Quad, half1Text, order);
        ResetHalf(half2, half2Quad, half2Text, order);
        half1Sparkels?.Clear();
        half2Sparkels?.Clear();
        SetLetter(l, form);
        Color = color;
        LetterColor = Color.White;
        sliced = false;
        hasBeenVisible = false;
        hasGoneOut = false;
        inFlight = true;
        var step = runtime.Time.fixedDeltaTime;
        velocity = force * (step / mass);
        spin = torque * (step / inertia);
        createTime = runtime.Time.time;
        scene?.HandleCardSpawn();
    }

    private static void ResetHalf(GameObject? half, SpriteRenderer? quad, SpriteRenderer? text, int order)
    {
        if (half == null) return;
        half.transform.localPosition = Vector2.Zero;
        half.transform.localRotation = 0f;
        if (quad != null) quad.sortingOrder = order;
        if (text != null) text.sortingOrder = order + 1;
    }

    public Vector2 GetRandomVelocity(bool firstHalf)
    {
        var r = runtime.Random;
        var x = r.Range(sliceVelocityMin.X, sliceVelocityMax.X);
        var y = r.Range(sliceVelocityMin.Y, sliceVelocityMax.Y);
        return new Vector2(firstHalf ? -x : x, y);
    }

    public float GetRandomTorque(bool firstHalf)
    {
        var t = runtime.Random.Range(sliceTorqueMin, sliceTorqueMax);
        return firstHalf ? t : -t;
    }

    protected override void Update()
    {
        if (!inFlight) return;
        var dt = runtime.Time.deltaTime;
        var g = gravity * speed * speed;
        if (!sliced)
        {
            velocity.Y -= g * dt;
            transform.position += velocity * dt;
            transform.rotation += spin * dt;
            if (hasBeenVisible) TrySliceByFinger();
        }
        else
        {
            Fly(half1, ref velocity1, spin1, g, dt);
            Fly(half2, ref velocity2, spin2, g, dt);
        }

        if (!hasBeenVisible)
        {
            if (isVisible) hasBeenVisible = true;
            else if (runtime.Time.time - createTime > lostAfter)
            {
                Log.Warning("Letter card never came into view; counted as gone");
                GoOut();
            }
            return;
        }
        if (!isVisible) GoOut();
    }

    private static void Fly(GameObject? half, ref Vector2 v, float w, float g, float dt)
    {
        if (half == null) return;
        v.Y -= g * dt;
        var t = half.transform;
        t.position += v * dt;
        t.rotation += w * dt;
    }

    private void GoOut()
    {
        hasGoneOut = true;
        inFlight = false;
        var s = scene;
        if (s != null)
        {
            s.HandleCardDestroyed();
            var round = s.CurrentRound;
            Log.Info($"Letter gone out of view [spawned: {round.SpawnedCardCount}][destroyed: {round.DestroyedCardCount}]");
            if (!sliced) s.HandleCardDrop(letter);
        }
        gameObject.SetActive(false);
    }

    /// <summary>The held finger crossed the card since the last frame (the whole path, so a fast swipe counts).</summary>
    private void TrySliceByFinger()
    {
        var input = runtime.Input;
        var follower = scene?.touchFollower;
        if (!input.PointerDown || input.IsPointerOverUI) return;
        var to = input.PointerWorld;
        var from = follower != null && follower.WasDown ? follower.LastWorld : to;
        var length = Vector2.Distance(from, to);
        var steps = Math.Clamp((int)MathF.Ceiling(length / 0.2f), 1, 24);
        for (var i = 0; i <= steps; i++)
        {
            if (!Contains(Vector2.Lerp(from, to, i / (float)steps))) continue;
            Slice(follower?.SwipeVelocity ?? Vector2.Zero);
            return;
        }
    }

    public bool Contains(Vector2 world)
    {
        var local = transform.InverseTransformPoint(world);
        return MathF.Abs(local.X) <= halfExtents.X && MathF.Abs(local.Y) <= halfExtents.Y;
    }

    /// <summary>Cuts the card; a second cut of the same card does nothing.</summary>
    public void Slice(Vector2 swipe)
    {
        if (sliced || !inFlight) return;
        sliced = true;
        var step = runtime.Time.fixedDeltaTime;
        var carry = swipe * swipeCarry;
        if (carry.LengthSquared() > 16f) carry = Vector2.Normalize(carry) * 4f;
        velocity1 = velocity + carry + GetRandomVelocity(true) * (speed * step / mass);
        velocity2 = velocity + carry + GetRandomVelocity(false) * (speed * step / mass);
        spin1 = GetRandomTorque(true) * (speed * step / inertia);
        spin2 = GetRandomTorque(false) * (speed * step / inertia);
        if (half2 != null) half2.transform.position += new Vector2(0f, 0.5f * (scene?.zSlotStep ?? 0f));
        var sound = soundManager;
        if (scene != null) progressRecorder.Picked(scene.targetLetter, letter == scene.targetLetter);
        if (scene != null && letter == scene.targetLetter)
        {
            sound?.HandleNinjaSlice();
            half1Sparkels?.Emit(14);
            half2Sparkels?.Emit(14);
        }
        else
        {
            sound?.HandleNinjaSliceWrong();
            Color = wrongCardColor;
            LetterColor = wrongLetterColor;
        }
        var life = MathF.Max(0f, runtime.Time.time - createTime);
        scene?.HandleCardSlice(letter, life);
    }
}
