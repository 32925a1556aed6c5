using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Rounds;

/// <summary>
/// Runs the ball toy around the ball: grass slows a rolling ball, a ball that has stopped is at rest and the
/// reset button starts to glow, and the reset button (or a ball gone out of the field) puts it back on the stand.
/// </summary>
public sealed class DuckBallSceneView : Component
{
    public enum Phase { ON_STAND, FLYING, AT_REST }

    public DuckBallBall? ball;
    public Rigidbody3D? body;
    public DuckBallField field = new();
    public Button? resetButton;

    /// <summary>Glows behind the reset button while the ball rests.</summary>
    public GameObject? resetHalo;

    /// <summary>Below these (m/s, rad/s) for <see cref="restTime"/> seconds the ball is at rest.</summary>
    public float restSpeed = 0.12f;
    public float restSpin = 0.6f;
    public float restTime = 0.5f;

    /// <summary>Share of the velocity the grass takes per physics step from a ball that rolls on it.</summary>
    public float grassDrag = 0.03f;
    public float airDrag = 0.002f;

    private float still;

    public Phase phase { get; private set; } = Phase.ON_STAND;

    /// <summary>Throws since the scene began, counting throws in flight.</summary>
    public int Throws { get; private set; }

    /// <summary>Times the ball came back to the stand.</summary>
    public int Resets { get; private set; }

    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    protected override void Start()
    {
        if (ball == null || body == null)
        {
            Log.Error("DuckBallSceneView: no ball");
            return;
        }
        ball.Thrown += OnThrown;
        if (resetButton != null) resetButton.onClick += OnResetButton;
        resetHalo?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ball != null) ball.Thrown -= OnThrown;
        if (resetButton != null) resetButton.onClick -= OnResetButton;
    }

    private void OnThrown()
    {
        Throws++;
        still = 0f;
        if (phase == Phase.AT_REST) resetHalo?.SetActive(false);
        phase = Phase.FLYING;
    }

    public void OnResetButton()
    {
        soundManager.HandleButtonPress();
        ResetBall();
    }

    /// <summary>Puts the ball back on the stand, still and facing the child.</summary>
    public void ResetBall()
    {
        if (body == null) return;
        body.isKinematic = true;
        body.Stop();
        body.position = field.BallHome;
        body.rotation = Quaternion.Identity;
        body.drag = airDrag;
        still = 0f;
        phase = Phase.ON_STAND;
        Resets++;
        resetHalo?.SetActive(false);
        Log.Info("DuckBallScene: the ball is back on the stand");
    }

    protected override void FixedUpdate()
    {
        if (body == null || phase == Phase.ON_STAND) return;
        var p = body.position;
        if (p.Y < -2f || MathF.Abs(p.X) > field.HalfWidth + 2f || p.Z < field.FrontZ - 2f || p.Z > field.BackZ + 2f)
        {
            // Out over a fence: the ball comes home by itself rather than be lost.
            Log.Info("DuckBallScene: the ball left the field");
            ResetBall();
            return;
        }
        var rolling = p.Y <= field.BallRadius + 0.03f;
        body.drag = rolling ? grassDrag : airDrag;
        body.angularDrag = rolling ? grassDrag : airDrag;
        if (phase != Phase.FLYING) return;
        var moving = body.velocity.Length() > restSpeed || body.angularVelocity.Length() > restSpin;
        still = moving && body.IsAwake ? 0f : still + runtime.Time.deltaTime;
        if (still < restTime) return;
        phase = Phase.AT_REST;
        resetHalo?.SetActive(true);
        Log.Info("DuckBallScene: the ball is at rest");
    }
}
