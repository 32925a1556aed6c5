using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Quillora.Engine;

/// <summary>Motor of a hinge: target speed in degrees per second (counter-clockwise) and the torque it may use.</summary>
public record struct JointMotor2D(float motorSpeed, float maxMotorTorque);

/// <summary>Angle limits of a hinge in degrees, relative to the angle when the joint was built.</summary>
public record struct JointAngleLimits2D(float min, float max);

/// <summary>A pin: the two bodies turn freely about a shared point, optionally driven by a motor and limited.</summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool motorOn;
    private JointMotor2D motorValue = new(0, 10000);
    private bool limitsOn;
    private JointAngleLimits2D limitsValue;

    public bool useMotor { get => motorOn; set { motorOn = value; Refresh(); } }

    public JointMotor2D motor { get => motorValue; set { motorValue = value; Refresh(); } }

    public bool useLimits { get => limitsOn; set { limitsOn = value; Refresh(); } }

    public JointAngleLimits2D limits { get => limitsValue; set { limitsValue = value; Refresh(); } }

    /// <summary>Current angle between the bodies in degrees (0 before the joint is built).</summary>
    public float jointAngle => joint is RevoluteJoint r ? r.JointAngle * Mathf.Rad2Deg : 0f;

    /// <summary>Degrees per second.</summary>
    public float jointSpeed => joint is RevoluteJoint r ? r.JointSpeed * Mathf.Rad2Deg : 0f;

    internal override Joint Create(nkast.Aether.Physics2D.Dynamics.Body a, nkast.Aether.Physics2D.Dynamics.Body b, Vector2 localA, Vector2 localB)
    {
        var j = new RevoluteJoint(a, b, PhysicsWorld.To(localA), PhysicsWorld.To(localB), false);
        joint = j;
        Refresh();
        return j;
    }

    internal override void Refresh()
    {
        if (joint is not RevoluteJoint r) return;
        r.MotorEnabled = motorOn;
        r.MotorSpeed = motorValue.motorSpeed * Mathf.Deg2Rad;
        r.MaxMotorTorque = motorValue.maxMotorTorque;
        r.LimitEnabled = limitsOn;
        r.SetLimits(limitsValue.min * Mathf.Deg2Rad, limitsValue.max * Mathf.Deg2Rad);
    }
}
