using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Rounds;

/// <summary>
/// Shows the 3D duck ball with flat sprites: each frame it projects the body through the toy's camera, so the
/// ball (and its touch area) sits and grows where the 3D ball would be seen, its face and wings turn with the
/// body as it rolls, and its shadow lies on the grass or the stand below it, smaller and paler the higher the
/// ball flies. It also squeaks, thumps and squashes on every touch and bump.
/// </summary>
public sealed class DuckBallView : Component, ICollisionHandler3D
{
    public Rigidbody3D? body;
    public DuckBallCamera? cam;
    public DuckBallField field = new();
    public SpriteRenderer? ballRenderer;
    public SpriteRenderer? face;
    public SpriteRenderer? leftWing;
    public SpriteRenderer? rightWing;
    public SpriteRenderer? tuft;
    public SpriteRenderer? shadow;
    public AudioClip? squeakSound;
    public AudioClip? bounceSound;

    /// <summary>Speed of a bump (m/s) below which the ball lands silently.</summary>
    public float quietBump = 1.2f;

    private const float SquashTime = 0.3f;
    private float squash;
    private float squashStart = -10f;
    private float lastSound = -10f;

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    /// <summary>Sorting order of a sprite at this depth: nearer draws over farther.</summary>
    public static int OrderAt(float depth) => 10000 - (int)(depth * 400f);

    /// <summary>Order of a shadow on the grass: over the field, under every standing thing.</summary>
    public const int GroundShadowOrder = 100;

    /// <summary>Where the ball is drawn, in world units of the flat camera.</summary>
    public Vector2 ScreenPosition => transform.position;

    /// <summary>The ball's drawn radius in world units of the flat camera.</summary>
    public float ScreenRadius => DuckBallArt.BallPictureRadius / 100f * transform.localScale.X;

    /// <summary>Squeaks and bumps heard so far.</summary>
    public int Squeaks { get; private set; }

    public int Bumps { get; private set; }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    protected override void OnMouseDown()
    {
        Squeak(0.6f);
    }

    public void OnCollisionEnter3D(Collision3D collision)
    {
        var speed = collision.relativeVelocity.Length();
        if (collision.gameObject.GetComponent<DuckBallBoundary>() != null)
        {
            Squeak(Math.Clamp(speed / 6f, 0.35f, 1f));
            return;
        }
        if (speed < quietBump) return;
        Bumps++;
        Squash(Math.Clamp(speed / 8f, 0.15f, 0.8f));
        Play(bounceSound);
    }

    public void OnCollisionExit3D(Collision3D collision) { }

    private void Squeak(float strength)
    {
        Squeaks++;
        Squash(strength);
        Play(squeakSound);
    }

    private void Squash(float strength)
    {
        squash = strength;
        squashStart = runtime.Time.time;
    }

    private void Play(AudioClip? clip)
    {
        // Two bumps in one instant make one sound.
        var now = runtime.Time.time;
        if (clip == null || now - lastSound < 0.08f) return;
        lastSound = now;
        soundManager.PlayOneShot(clip);
    }

    private void Place()
    {
        if (body == null || cam == null) return;
        var p = body.position;
        var r = field.BallRadius;
        var depth = cam.Depth(p);
        var order = OrderAt(depth);
        var radiusPx = cam.PixelsPerMetre(depth) * r;
        var camera = runtime.Camera;

        // A rubbery wobble after a bump: wide and flat, then tall, settling.
        var k = Mathf.Clamp01((runtime.Time.time - squashStart) / SquashTime);
        var wobble = squash * (1f - k) * MathF.Cos(k * MathF.PI * 2.5f) * 0.22f;
        var s = radiusPx / DuckBallArt.BallPictureRadius;
        transform.position = camera.CanvasToWorld(cam.ToCanvas(p));
        transform.localScale = new Vector2(s * (1f + wobble), s * (1f - wobble));
        if (ballRenderer != null) ballRenderer.sortingOrder = order;

        var q = body.rotation;
        Decal(face, p, q, -Vector3.UnitZ, 0.95f, order + 2);
        Decal(leftWing, p, q, Vector3.Normalize(new Vector3(-1f, -0.15f, 0.1f)), 0.7f, order + 1);
        Decal(rightWing, p, q, Vector3.Normalize(new Vector3(1f, -0.15f, 0.1f)), 0.7f, order + 1);
        Decal(tuft, p, q, Vector3.Normalize(new Vector3(0f, 1f, -0.35f)), 0.55f, order + 1);
        PlaceShadow(p, order);
    }

    /// <summary>Puts a picture painted on the ball at the body's <paramref name="local"/> direction, hidden when it faces away.</summary>
    private void Decal(SpriteRenderer? decal, Vector3 centre, Quaternion q, Vector3 local, float size, int order)
    {
        if (decal == null || cam == null) return;
        var r = field.BallRadius;
        var dir = Vector3.Transform(local, q);
        var toEye = Vector3.Normalize(cam.Eye - centre);
        var facing = Vector3.Dot(dir, toEye);
        // Near the rim a painted picture would stick out of the ball's outline: it shrinks and fades there.
        if (facing < 0.4f)
        {
            decal.enabled = false;
            return;
        }
        decal.enabled = true;
        decal.color = Color.White.WithAlpha(Mathf.Clamp01((facing - 0.4f) / 0.25f));
        var surface = centre + dir * (r * 0.8f);
        var at = cam.ToCanvas(surface);
        var upOnBall = Vector3.Transform(Vector3.UnitY, q);
        var along = cam.ToCanvas(surface + upOnBall * 0.05f) - at;
        var angle = along.LengthSquared() > 1e-6f ? MathF.Atan2(along.Y, along.X) * Mathf.Rad2Deg - 90f : 0f;
        var px = cam.PixelsPerMetre(cam.Depth(surface)) * r * size * facing;
        var t = decal.transform;
        t.position = runtime.Camera.CanvasToWorld(at);
        t.rotation = angle;
        var pictureRadius = decal.sprite != null ? decal.sprite.Region.Width / 2f : 64f;
        t.localScale = new Vector2(px / pictureRadius, px / pictureRadius);
        decal.sortingOrder = order;
    }

    private void PlaceShadow(Vector3 p, int ballOrder)
    {
        if (shadow == null || cam == null) return;
        var standTop = field.Stand.Y + field.StandHeight;
        var onStand = MathF.Abs(p.X - field.Stand.X) < 0.25f && MathF.Abs(p.Z - field.Stand.Z) < 0.25f && p.Y - field.BallRadius >= standTop - 0.05f;
        var surfaceY = onStand ? standTop : 0f;
        var ground = new Vector3(p.X, surfaceY + 0.005f, p.Z);
        var height = MathF.Max(0f, p.Y - field.BallRadius - surfaceY);
        var lift = Mathf.Clamp01(height / 3f);
        var px = cam.PixelsPerMetre(cam.Depth(ground)) * field.BallRadius * (1.05f - 0.55f * lift);
        var t = shadow.transform;
        t.position = runtime.Camera.CanvasToWorld(cam.ToCanvas(ground));
        var half = (shadow.sprite?.Region.Width ?? 128) / 2f;
        t.localScale = new Vector2(px / half, px / half * cam.GroundFlattening(ground));
        shadow.color = Color.White.WithAlpha(1f - 0.5f * lift);
        shadow.sortingOrder = onStand ? ballOrder - 1 : GroundShadowOrder;
    }
}
