/*
 * Checks 2D physics in two ways. The simulation tests step a world and follow how bodies,
 * transforms, contacts and joints affect one another. The shape tests, OverlapPoint and
 * IsTouching, take no step and create no body, so their answers have to come from the colliders
 * and transforms as they stand.
 */
namespace Quillora.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Logs the other party by name, so each side of a contact can be checked from its own object.
    /// </summary>
    private sealed class Contacts : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void OnTriggerEnter2D(Collider2D other) => Calls.Add("TriggerEnter " + other.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Calls.Add("TriggerExit " + other.name);
        protected internal override void OnCollisionEnter2D(Collision2D c) => Calls.Add("CollisionEnter " + c.gameObject.name);
    }

    /// <summary>
    /// Returns the body, from which tests reach the transform and the contact log of the same
    /// object.
    /// </summary>
    private static Rigidbody2D Ball(TestWorld w, string name, Vector2 pos, float radius = 0.25f)
    {
        var o = w.Make(name, pos);
        o.AddComponent<CircleCollider2D>().radius = radius;
        o.AddComponent<Contacts>();
        return o.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Colliders without a rigidbody serve as touch areas and must not start the simulation,
    /// however many frames run.
    /// </summary>
    [Fact]
    public void ScenesWithOnlyTouchAreasNeverCreateTheWorld()
    {
        var w = new TestWorld();
        w.Make("area").AddComponent<BoxCollider2D>();
        w.Host.Step(10);
        Assert.False(w.Runtime.Physics.IsRunning);
    }

    [Fact]
    public void DynamicBodyFallsUnderGravityAndWritesItsTransformBack()
    {
        var w = new TestWorld(0.02f);
        var falling = Ball(w, "falling", new(0, 5));
        var floating = Ball(w, "floating", new(3, 5));
        // The control: with no gravity its height must not change, which ties the other ball's
        // fall to gravity alone.
        floating.gravityScale = 0;
        w.Host.StepSeconds(1f);
        // Semi-implicit Euler over 50 steps of 0.02 s: drop = g·dt²·n(n+1)/2 ≈ 5.0
        Assert.InRange(falling.transform.position.Y, -0.1f, 0.1f);
        Assert.Equal(5f, floating.transform.position.Y, 3);
        // 50 steps that each add 9.81 × 0.02 come to about 9.81 downwards.
        Assert.InRange(falling.velocity.Y, -10.2f, -9.4f);
    }

    [Fact]
    public void TransformMovedByCodeTeleportsTheBody()
    {
        var w = new TestWorld(0.02f);
        var rb = Ball(w, "k", Vector2.Zero);
        rb.bodyType = RigidbodyType2D.Kinematic;
        // This step puts the body into the world at the origin, so the write below moves an
        // existing body and does not just choose where it starts. Being kinematic, it is not
        // pulled away by gravity.
        w.Host.Step();
        rb.transform.position = new(2, 3);
        w.Host.Step();
        Assert.Equal(new Vector2(2, 3), rb.position);
        rb.velocity = new(1, 0);
        w.Host.StepSeconds(0.5f);
        // From x = 2 at speed 1 for half a second: 2.5. The body goes on from where the transform
        // put it, not from its old place.
        Assert.Equal(2.5f, rb.transform.position.X, 2);
    }

    [Fact]
    public void BodyFallingThroughATriggerEntersOnceAndLeavesOnce()
    {
        var w = new TestWorld(0.02f);
        var zone = w.Make("zone");
        var box = zone.AddComponent<BoxCollider2D>();
        box.size = new(4, 1);
        // A trigger reports contact but does not hold the ball up, so the ball can leave on the
        // far side.
        box.isTrigger = true;
        var zoneContacts = zone.AddComponent<Contacts>();
        var ball = Ball(w, "ball", new(0, 2));
        w.Host.StepSeconds(1.5f);
        // Makes sure the ball is well past the zone, whose lower edge is at -0.5, before the logs
        // are taken as complete.
        Assert.True(ball.transform.position.Y < -1.5f);
        Assert.Equal(["TriggerEnter ball", "TriggerExit ball"], zoneContacts.Calls);
        Assert.Equal(["TriggerEnter zone", "TriggerExit zone"], ball.GetComponent<Contacts>()!.Calls);
    }

    [Fact]
    public void BodyLandsOnSolidGroundWithOneCollisionEnter()
    {
        var w = new TestWorld(0.02f);
        var ground = w.Make("ground", new(0, -1));
        ground.AddComponent<BoxCollider2D>().size = new(10, 1);
        var ball = Ball(w, "ball", new(0, 1));
        w.Host.StepSeconds(2f);
        // One entry after two seconds: lying on the ground must not be reported as a new collision
        // in later steps.
        Assert.Equal(["CollisionEnter ground"], ball.GetComponent<Contacts>()!.Calls);
        Assert.InRange(ball.transform.position.Y, -0.3f, -0.2f); // resting on the ground's top at −0.5
    }

    [Fact]
    public void HingeToTheWorldKeepsABodyHangingAtItsArmLength()
    {
        var w = new TestWorld(0.02f);
        var rb = Ball(w, "cabin", new(1, 0));
        var hinge = rb.AddComponent<HingeJoint2D>();
        // The anchor is in the body's own space: (-1, 0) from a body at (1, 0) is the origin. No
        // other body is connected, so the far end is fixed to the world and the arm is 1 long.
        hinge.anchor = new(-1, 0); // pivot at the world origin
        w.Host.StepSeconds(3f);
        var p = rb.transform.position;
        Assert.Equal(1f, p.Length(), 1);
        Assert.True(p.Y < 0); // it swung down instead of falling away

        var free = Ball(w, "free", new(5, 0));
        var spring = free.AddComponent<SpringJoint2D>();
        spring.frequency = 3;
        spring.dampingRatio = 1;
        spring.anchor = new(0, 1);
        w.Host.StepSeconds(3f);
        // The spring may give a little but has to carry the ball; in free fall three seconds would
        // take it about 44 units down.
        Assert.InRange(free.transform.position.Y, -0.5f, 0f);
    }

    /// <summary>
    /// For the turned box, a point (p, p) lies p × 1.41 from the centre along one of the box's own
    /// axes, whose half size is 1. So 0.6 gives 0.85 and is inside, while 0.95 gives 1.34 and is
    /// outside.
    /// </summary>
    public static TheoryData<string, float, float, bool> Points => new()
    {
        { "circle", 1.4f, 0f, true },  // radius 0.5 grows with the larger scale (3)
        { "circle", 1.6f, 0f, false },
        { "box", 0.6f, 0.6f, true },   // 2×2 box turned 45°: its corner reaches 1.41 along the axes
        { "box", 1.3f, 0f, true },
        { "box", 0.95f, 0.95f, false },
        { "lshape", 0.5f, 1.5f, true },
        { "lshape", 1.5f, 1.5f, false }, // inside the notch of the L
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void OverlapPointFollowsTheTransformWithoutAnyBody(string shape, float x, float y, bool inside)
    {
        var w = new TestWorld();
        var o = w.Make(shape);
        Collider2D c;
        switch (shape)
        {
            case "circle":
                o.transform.localScale = new(3, 1);
                c = o.AddComponent<CircleCollider2D>();
                break;
            case "box":
                o.transform.localRotation = 45;
                var b = o.AddComponent<BoxCollider2D>();
                b.size = new(2, 2);
                c = b;
                break;
            // Handles "lshape", as would any other name. The outline leaves out the square from
            // (1, 1) to (2, 2), so (0.5, 1.5) is in the upright of the L and (1.5, 1.5) is in the
            // notch.
            default:
                var p = o.AddComponent<PolygonCollider2D>();
                p.points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
                c = p;
                break;
        }
        Assert.Equal(inside, c.OverlapPoint(new(x, y)));
        // The world-wide query must find the same collider, and must not return it when the point
        // is outside.
        Assert.Equal(inside, w.Runtime.Physics.OverlapPoint(new(x, y)) == c);
    }

    /// <summary>
    /// Box "a" reaches 1 from the origin. An unturned second box at 1.9 begins at 0.9 and overlaps;
    /// at 2.1 it begins at 1.1 and does not. Turned by 45° at 2.3, its corner reaches back to 2.3 -
    /// 1.41 = 0.89. A circle of radius 0.5 at (1.2, 1.2) is 0.28 from the corner (1, 1), but 0.71
    /// from it at (1.5, 1.5).
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, 0f, true)]
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(2.3f, 0f, 45f, true)]  // the turned box's corner reaches the other one
    [InlineData(1.2f, 1.2f, 0f, true)]  // the circle meets the box's corner region
    [InlineData(1.5f, 1.5f, 0f, false)]
    public void IsTouchingTestsTheShapesAsPlacedNow(float x, float y, float rotation, bool touching)
    {
        var w = new TestWorld();
        var a = w.Make("a").AddComponent<BoxCollider2D>();
        a.size = new(2, 2);
        var b = w.Make("b", new(x, y));
        b.transform.localRotation = rotation;
        // y also picks the shape: any value but 0 makes a circle of default size, so a new box
        // case has to keep y at 0.
        Collider2D other = y != 0 ? b.AddComponent<CircleCollider2D>() : b.AddComponent<BoxCollider2D>();
        if (other is BoxCollider2D box) box.size = new(2, 2);
        Assert.Equal(touching, a.IsTouching(other));
        // The answer must not depend on which collider asks, also when the two shapes differ in
        // kind.
        Assert.Equal(touching, other.IsTouching(a));
    }
}
