using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>
/// The duck ball: it rests where it is placed until the finger leaves it, and then it is thrown. Every leave
/// throws again, in flight too: the ball is never re-armed or limited.
/// </summary>
public sealed class DuckBallBall : Component
{
    /// <summary>The throw, in world axes: up and away into the field.</summary>
    public static readonly Vector3 ThrowForce = new(0f, 300f, 500f);

    public Rigidbody3D? rigidbody;

    /// <summary>Raised after each throw.</summary>
    public event Action? Thrown;

    protected override void Awake()
    {
        if (rigidbody == null)
        {
            Log.Error("DuckBallBall: no rigidbody");
            return;
        }
        rigidbody.isKinematic = true;
    }

    protected override void OnMouseExit()
    {
        Log.Info(nameof(DuckBallBall) + "::" + nameof(OnMouseExit));
        Throw();
    }

    protected override void OnMouseUp() => Log.Info(nameof(DuckBallBall) + "::" + nameof(OnMouseUp));

    public void Throw()
    {
        if (rigidbody == null) return;
        rigidbody.isKinematic = false;
        // A force over one physics step, not an impulse.
        rigidbody.AddForce(ThrowForce, ForceMode3D.Force);
        Thrown?.Invoke();
    }
}
