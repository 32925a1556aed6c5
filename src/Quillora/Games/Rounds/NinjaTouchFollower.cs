using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>
/// The magic wand under the finger: while the finger is down the wand follows it and leaves a trail of little
/// stars; when it lifts the trail stops with one last puff. It also remembers where the finger was last frame,
/// so the cards can test the whole stroke.
/// </summary>
public sealed class NinjaTouchFollower : Component
{
    public ParticleSystem? particleEmitter;
    public ParticleSystem? shapesEmitter;

    /// <summary>The wand picture; shown only while the finger is down.</summary>
    public SpriteRenderer? wand;

    private Vector2 lastWorld;
    private bool wasDown;
    private Vector2 swipeVelocity;

    /// <summary>The finger's world point at the end of the last frame.</summary>
    public Vector2 LastWorld => lastWorld;

    /// <summary>Whether the finger was down at the end of the last frame.</summary>
    public bool WasDown => wasDown;

    /// <summary>The finger's speed over the last frame, world units a second.</summary>
    public Vector2 SwipeVelocity => swipeVelocity;

    protected override void Update()
    {
        var input = runtime.Input;
        if (input.PointerDown)
        {
            transform.position = input.PointerWorld;
            if (wand != null) wand.enabled = true;
            if (shapesEmitter != null && !shapesEmitter.isPlaying) shapesEmitter.Play();
        }
        else
        {
            if (wand != null) wand.enabled = false;
            if (shapesEmitter != null && shapesEmitter.isPlaying)
            {
                shapesEmitter.Stop();
                particleEmitter?.Emit(1);
            }
        }
    }

    protected override void LateUpdate()
    {
        var input = runtime.Input;
        var now = input.PointerWorld;
        var dt = runtime.Time.deltaTime;
        swipeVelocity = input.PointerDown && wasDown && dt > 0f ? (now - lastWorld) / dt : Vector2.Zero;
        lastWorld = now;
        wasDown = input.PointerDown;
    }
}
