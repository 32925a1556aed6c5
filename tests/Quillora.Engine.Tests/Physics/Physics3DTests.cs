/*
 * Checks 3D physics from the outside: a test builds a TestWorld with a step of 0.02 s, usually
 * fills it through Ball and Floor, steps the host and then reads positions, velocities and contact
 * logs. Each object has its own Contacts log, so the two sides of a collision are checked
 * separately. Simulated values are mostly compared within a range or to a few decimals, while
 * bodies that must not move are compared exactly.
 */
namespace Quillora.Engine.Tests.Physics;

public class Physics3DTests
{
    /// <summary>
    /// Normal and speed are overwritten by each Enter, so they describe the latest contact only;
    /// Exit leaves them as they are.
    /// </summary>
    private sealed class Contacts : Component, ICollisionHandler3D
    {
        public readonly List<string> Calls = [];
        public Vector3 LastNormal;
        public float LastSpeed;

        public void OnCollisionEnter3D(Collision3D c)
        {
            Calls.Add("Enter " + c.gameObject.name);
            LastNormal = c.normal;
            LastSpeed = c.relativeVelocity.Length();
        }

        public void OnCollisionExit3D(Collision3D c) => Calls.Add("Exit " + c.gameObject.name);
    }

    /// <summary>
    /// The start position is set on the body. With the default radius a ball resting on Floor has
    /// its centre at y = 0.25.
    /// </summary>
    private static Rigidbody3D Ball(TestWorld w, string name, Vector3 at, float radius = 0.25f)
    {
        var o = w.Make(name);
        var rb = o.AddComponent<Rigidbody3D>();
        rb.position = at;
        o.AddComponent<SphereCollider3D>().radius = radius;
        o.AddComponent<Contacts>();
        return rb;
    }

    /// <summary>
    /// A centre of -0.5 with a height of 1 puts the top face at y = 0, so heights in the tests read
    /// as distance from the floor. There is no rigidbody, which makes it static.
    /// </summary>
    private static Contacts Floor(TestWorld w, string name = "floor")
    {
        var o = w.Make(name);
        var box = o.AddComponent<BoxCollider3D>();
        box.size = new Vector3(20, 1, 20);
        box.center = new Vector3(0, -0.5f, 0);
        return o.AddComponent<Contacts>();
    }

    /// <summary>
    /// The 3D world is made on demand: a scene with only a 2D collider must step without starting
    /// it.
    /// </summary>
    [Fact]
    public void ScenesWithoutThreeDimensionalPiecesNeverCreateTheWorld()
    {
        var w = new TestWorld(0.02f);
        w.Make("area").AddComponent<CircleCollider2D>();
        w.Host.Step(5);
        Assert.False(w.Runtime.Physics3D.IsRunning);
    }

    [Fact]
    public void DynamicBodyFallsInTheFixedStepAndComesToRestOnAStaticBox()
    {
        var w = new TestWorld(0.02f);
        var floor = Floor(w);
        var ball = Ball(w, "ball", new Vector3(1, 3, 2));
        w.Host.StepSeconds(0.5f);
        // Half a second of free fall from 3 m: about 1.2 m down, at about 4.9 m/s.
        Assert.InRange(ball.position.Y, 1.6f, 1.9f);
        Assert.InRange(ball.velocity.Y, -5.1f, -4.4f);
        // Long enough to land and settle. From y = 3 to the rest height of 0.25 is 2.75 m, which
        // gives an impact speed of about √(2 × 9.81 × 2.75) ≈ 7.3 m/s.
        w.Host.StepSeconds(3f);
        Assert.InRange(ball.position.Y, 0.2f, 0.26f);
        Assert.Equal(1f, ball.position.X, 2);
        Assert.Equal(2f, ball.position.Z, 2);
        Assert.Equal(["Enter ball"], floor.Calls);
        var own = ball.GetComponent<Contacts>()!;
        Assert.Equal(["Enter floor"], own.Calls);
        // The ball hit at about 7 m/s and sees the floor below it.
        Assert.InRange(own.LastSpeed, 6.5f, 7.5f);
        Assert.True(own.LastNormal.Y < -0.9f, $"normal {own.LastNormal}");
        // Each side gets the normal that points from itself towards the other, so the floor's is
        // the reverse of the ball's.
        Assert.True(floor.LastNormal.Y > 0.9f, $"normal {floor.LastNormal}");
    }

    [Fact]
    public void KinematicBodyStaysUntilReleasedAndAForceActsOnceOverOneStep()
    {
        var w = new TestWorld(0.02f);
        var ball = Ball(w, "ball", new Vector3(0, 5, 0));
        ball.mass = 2f;
        ball.drag = 0f;
        ball.isKinematic = true;
        // A force on a kinematic body must be dropped, not saved up: if it came back on release,
        // the velocity below would be 2 instead of 1.
        ball.AddForce(new Vector3(0, 0, 100));
        w.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(0, 5, 0), ball.position);

        // Released and pushed in the same call: the push is not lost with the switch.
        ball.isKinematic = false;
        ball.AddForce(new Vector3(0, 0, 100));
        // The world turns a force into a velocity change at the end of one step and applies it in the next.
        w.Host.Step(2);
        // force × step ÷ mass = 100 × 0.02 ÷ 2
        Assert.Equal(1f, ball.velocity.Z, 2);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1f, ball.velocity.Z, 2);

        // An impulse is divided by mass alone, without the step length: 100 ÷ 2 = 50, on top of
        // the 1 already there.
        ball.AddForce(new Vector3(0, 0, 100), ForceMode3D.Impulse);
        w.Host.Step(2);
        Assert.Equal(51f, ball.velocity.Z, 1);
    }

    [Fact]
    public void TeleportingAKinematicBodyBackStopsItWhereItIsPut()
    {
        var w = new TestWorld(0.02f);
        Floor(w);
        var ball = Ball(w, "ball", new Vector3(0, 1, 0));
        ball.AddForce(new Vector3(200, 0, 0));
        w.Host.StepSeconds(0.5f);
        Assert.True(ball.position.X > 1f);

        ball.isKinematic = true;
        ball.Stop();
        ball.position = new Vector3(-2, 2, 0);
        // A full second passes so that leftover speed or gravity would show; the position must
        // still match exactly.
        w.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(-2, 2, 0), ball.position);
        Assert.Equal(Vector3.Zero, ball.velocity);
    }

    [Fact]
    public void DestroyedAndDisabledBodiesLeaveTheWorld()
    {
        var w = new TestWorld(0.02f);
        var floor = Floor(w);
        var a = Ball(w, "a", new Vector3(-1, 2, 0));
        var b = Ball(w, "b", new Vector3(1, 2, 0));
        // The bodies are counted after a step, when they have joined the world, so the later count
        // of 0 shows a real removal.
        w.Host.Step();
        Assert.Equal(2, w.Runtime.Physics3D.BodyCount);
        a.gameObject.Destroy();
        b.gameObject.SetActive(false);
        // Left in the world, both balls would fall their 1.75 m in about 0.6 s and appear in the
        // floor's log.
        w.Host.StepSeconds(1f);
        Assert.Equal(0, w.Runtime.Physics3D.BodyCount);
        Assert.Empty(floor.Calls);

        // Enabled again, the body goes on from where it was, at rest where it hung.
        b.gameObject.SetActive(true);
        w.Host.StepSeconds(2f);
        Assert.Equal(["Enter b"], floor.Calls);
    }

    [Fact]
    public void MovingAStaticColliderMovesItsShape()
    {
        var w = new TestWorld(0.02f);
        var floor = Floor(w);
        var ball = Ball(w, "ball", new Vector3(0, 0.5f, 0));
        w.Host.StepSeconds(1f);
        // The top face drops from 0 to -3, so the ball should come to rest at -2.75. It was
        // already lying still and has to start falling again when its support goes.
        floor.GetComponent<BoxCollider3D>()!.center = new Vector3(0, -3.5f, 0);
        w.Host.StepSeconds(1.5f);
        Assert.InRange(ball.position.Y, -2.8f, -2.7f);
    }

    [Fact]
    public void ABouncyStaticFloorSetUpAfterItsColliderWasAddedThrowsTheBallBackUp()
    {
        var w = new TestWorld(0.02f);
        Floor(w).GetComponent<BoxCollider3D>()!.bounciness = 0.9f;
        // The ball falls from 2.25 to its rest height of 0.25 and lands at about 6.3 m/s, so an
        // upward speed of 3 leaves room for losses.
        var ball = Ball(w, "ball", new Vector3(0, 2.25f, 0));
        // Falls 2 m, then rises again: the bounciness reached the floor's body after it was built.
        Assert.True(w.Host.StepUntil(() => ball.velocity.Y > 3f, 2f), "the ball never bounced");

        var dull = new TestWorld(0.02f);
        Floor(dull).GetComponent<BoxCollider3D>()!.bounciness = 0f;
        var thud = Ball(dull, "ball", new Vector3(0, 2.25f, 0));
        // StepUntil gives false when the time runs out first, so the ball must stay below 1 m/s
        // upwards for the whole two seconds.
        Assert.False(dull.Host.StepUntil(() => thud.velocity.Y > 1f, 2f), "a dull floor and a dull ball bounced");
    }
}
