namespace Quillora;

/// <summary>Per-edition placement overrides; each value applies only when its switch is on.</summary>
public sealed class LocalizedTransform
{
    public bool overridePosition;
    public Float3 position;
    public bool overrideRotation;

    /// <summary>Euler angles in degrees.</summary>
    public Float3 rotation;
    public bool overrideScale;
    public Float3 scale = new() { x = 1, y = 1, z = 1 };
    public bool overrideRectPos;
    public Float2 rectPos;
}

/// <summary>A plain serialisable 3D vector; the rendering layer converts it to its own type.</summary>
public struct Float3
{
    public float x;
    public float y;
    public float z;
}

public struct Float2
{
    public float x;
    public float y;
}
