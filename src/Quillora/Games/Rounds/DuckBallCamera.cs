using System.Numerics;

namespace Quillora.Games.Rounds;

/// <summary>
/// The toy's perspective view: a pinhole camera at <see cref="Eye"/> looking at <see cref="Target"/>, y up.
/// It maps points of the 3D field (metres) to the design canvas (pixels from the centre, y up), so the flat
/// sprites can be placed, sized and ordered as the 3D scene would show them.
/// </summary>
public sealed class DuckBallCamera
{
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;

    public DuckBallCamera(Vector3 eye, Vector3 target, float focalPixels)
    {
        Eye = eye;
        Target = target;
        FocalPixels = focalPixels;
        forward = Vector3.Normalize(target - eye);
        right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        up = Vector3.Cross(forward, right);
    }

    public Vector3 Eye { get; }

    public Vector3 Target { get; }

    /// <summary>Canvas pixels covered by one metre at one metre of depth.</summary>
    public float FocalPixels { get; }

    /// <summary>The camera's right, up and forward axes in the world.</summary>
    public Vector3 Right => right;

    public Vector3 Up => up;

    public Vector3 Forward => forward;

    /// <summary>Distance of the point in front of the camera, along its view axis.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Eye, forward);

    /// <summary>The canvas point of a world point; points behind the camera land far off the canvas.</summary>
    public Vector2 ToCanvas(Vector3 world)
    {
        var d = world - Eye;
        var z = MathF.Max(0.05f, Vector3.Dot(d, forward));
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, up)) * (FocalPixels / z);
    }

    /// <summary>Canvas pixels per metre of something facing the camera at that depth.</summary>
    public float PixelsPerMetre(float depth) => FocalPixels / MathF.Max(0.05f, depth);

    /// <summary>How flat a horizontal disc at the point looks: 1 seen from straight above, 0 edge-on.</summary>
    public float GroundFlattening(Vector3 world)
    {
        var view = Vector3.Normalize(Eye - world);
        return MathF.Max(0.08f, view.Y);
    }
}
