using System.Numerics;

namespace Quillora.Games.Rounds;

/// <summary>
/// Where the toy's pieces stand, in metres with y up and z running away from the camera: a grass field between
/// a front edge and a back fence, side fences, and the stand near the front where the ball waits.
/// </summary>
public sealed record DuckBallField
{
    public float HalfWidth { get; init; } = 5.5f;

    /// <summary>The front edge (an unseen wall under the hedge).</summary>
    public float FrontZ { get; init; } = -0.9f;

    /// <summary>The face of the back fence where it crosses the middle of the field.</summary>
    public float BackZ { get; init; } = 5.5f;

    /// <summary>
    /// Degrees the back fence is turned from square, its right end farther away: a ball thrown straight comes
    /// back aslant, past the stand rather than behind it, and sometimes on to a side fence.
    /// </summary>
    public float BackTilt { get; init; } = 9f;

    /// <summary>The face of the back fence at <paramref name="x"/>.</summary>
    public float BackZAt(float x) => BackZ + x * MathF.Tan(BackTilt * MathF.PI / 180f);

    /// <summary>The back fence's turn about the vertical.</summary>
    public Quaternion BackRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -BackTilt * MathF.PI / 180f);

    public float BackHeight { get; init; } = 2.6f;

    public float SideHeight { get; init; } = 0.7f;

    /// <summary>The stand's foot on the grass.</summary>
    public Vector3 Stand { get; init; } = Vector3.Zero;

    public float StandHeight { get; init; } = 0.8f;

    public float BallRadius { get; init; } = 0.4f;

    /// <summary>Kilograms: with the fixed throw, a hop of about two metres that reaches the back fence.</summary>
    public float BallMass { get; init; } = 1.5f;

    /// <summary>Where the ball rests on the stand.</summary>
    public Vector3 BallHome => Stand + new Vector3(0f, StandHeight + BallRadius, 0f);
}
