/*
 * Throws the ball of the duck ball scene with a simulated finger and checks the throw, the fences,
 * coming to rest, the reset button, the shadow and the way in from the menu. The test class is
 * built anew for each test, so host, log and data folder are never shared between tests. Open must
 * run first, because it sets the audio recorder and loads the scene that View searches. After that
 * a test moves the finger, steps frames and reads the scene's phase, the physics body and the log.
 * The menu test uses a MenuWorld of its own instead.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Rounds;
using Quillora.Menus;
using Quillora.Tests.Core;
using Quillora.Tests.Menus;

namespace Quillora.Tests.Games.Rounds;

public sealed class DuckBallSceneTests : IDisposable
{
    /// <summary>
    /// Log lines the ball writes when the finger leaves it and when the finger lifts. A throw goes
    /// with the first, so counting Exit lines counts throws.
    /// </summary>
    private const string Exit = "DuckBallBall::OnMouseExit";
    private const string Up = "DuckBallBall::OnMouseUp";

    private readonly OwnedFolder dataDir = new("quillora-duckball-");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private RecordingAudioDevice? audio;

    /// <summary>
    /// The host is handed to the data folder through Owns, which is why Dispose has no separate
    /// step for it.
    /// </summary>
    public DuckBallSceneTests() => host = dataDir.Owns(new HeadlessHost());

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }

    private DuckBallSceneView Open(string edition = "english")
    {
        host.Runtime.MakeCurrent();
        audio = new RecordingAudioDevice(host.Runtime.Time);
        // The recorder is in place before the environment is set up and the scene is loaded, so
        // sounds from the opening on can be recorded too.
        host.Runtime.Services.Set<IAudioDevice>(audio);
        Assert.NotNull(GameApp.SetUpEnvironment(host.Runtime, new GameOptions { Edition = edition, DataDir = dataDir.Path }));
        DuckBallScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(DuckBallScene.Name);
        // Presses are only made after the transition has ended, so each test starts with an open
        // scene.
        Assert.True(host.StepUntil(() => log.Sink.Contains("Scene transition done"), 3f), "the scene never opened");
        return host.Runtime.Scenes.Active.FindFirst<DuckBallSceneView>()!;
    }

    /// <summary>
    /// Looked up again on each read, so it follows the active scene and needs one that holds the
    /// ball's view.
    /// </summary>
    private DuckBallView View => host.Runtime.Scenes.Active.FindFirst<DuckBallView>()!;

    private int Count(string line) => log.Sink.Count(line);

    /// <summary>Presses the ball where it is drawn and slides the finger off it, lifting away from it.</summary>
    private void SlideOff(Vector2 direction)
    {
        // The start point is read once, so the slide is measured from where the finger went down
        // even if the ball moves meanwhile.
        var at = View.ScreenPosition;
        host.PressWorld(at);
        host.Step();
        for (var i = 1; i <= 6; i++)
        {
            // Six even moves reach 2.5 radii for a direction of length 1. The second stands at
            // about 0.83 radii, still over a resting ball, and the third at 1.25, so the finger
            // leaves it between those two.
            host.MoveWorld(at + direction * (View.ScreenRadius * 2.5f * i / 6));
            host.Step();
        }
        host.LiftScreen();
        host.Step();
    }

    [Fact]
    public void TheBallWaitsOnTheStandThroughPressAndHoldAndIsThrownWhenTheFingerLeaves()
    {
        var scene = Open();
        var body = scene.body!;
        var home = new DuckBallField().BallHome;
        // A full second without a touch shows that the ball does not drop off the stand by itself:
        // it is kinematic until thrown.
        host.StepSeconds(1f);
        Assert.True(body.isKinematic);
        Assert.Equal(home, body.position);

        // Held still on the ball: it squeaks and waits.
        host.PressWorld(View.ScreenPosition);
        host.StepSeconds(0.5f);
        Assert.Equal(home, body.position);
        Assert.Equal(0, Count(Exit));
        Assert.Contains("duck_squeak", audio!.ClipNames);

        // Sliding off throws it up and away: force × step ÷ mass, up 4 m/s and on 6.7 m/s.
        host.MoveWorld(View.ScreenPosition + new Vector2(3f, 0f));
        // Gives the exit time to be noticed and the push time to act on the body.
        host.Step(4);
        Assert.Equal(1, Count(Exit));
        Assert.False(body.isKinematic);
        // The upper limits sit at or just above the launch speeds of 6.7 and 4. The room below
        // them is for speed lost in the few steps since the throw, more of it upwards, where
        // gravity pulls.
        Assert.InRange(body.velocity.Z, 6.3f, 6.8f);
        Assert.InRange(body.velocity.Y, 3f, 4f);
        // The finger is still down here and the ball is already flying, so it is leaving the ball
        // that throws it, not lifting.
        Assert.Equal(0, Count(Up));
        host.LiftScreen();
        host.Step();
        // The lift is still reported to the ball although the finger is no longer on it, and it
        // must not cause a second throw.
        Assert.Equal(1, Count(Up));
        Assert.Equal(1, Count(Exit));
        Assert.Equal(1, scene.Throws);
    }

    [Fact]
    public void ATapThatLiftsOnTheBallLeavesItFirstAndThrowsIt()
    {
        var scene = Open();
        host.TapWorld(View.ScreenPosition);
        host.Step(3);
        var lines = log.Sink.Messages.Where(m => m.StartsWith("DuckBallBall::", StringComparison.Ordinal)).ToList();
        // The whole list is compared, so the exit must come first, the lift second, and neither
        // may appear twice.
        Assert.Equal([Exit, Up], lines);
        Assert.False(scene.body!.isKinematic);
        Assert.Equal(DuckBallSceneView.Phase.FLYING, scene.phase);
    }

    [Fact]
    public void LeavingTheFlyingBallAgainAppliesTheForceAgain()
    {
        var scene = Open();
        var body = scene.body!;
        SlideOff(new Vector2(1f, 0f));
        host.Step(4);
        // Taken after the first throw, so that only the change made by the second push is
        // measured.
        var before = body.velocity;
        // Caught in flight and left again: a second full push, nothing holds it back.
        SlideOff(new Vector2(0f, -1f));
        host.Step(2);
        Assert.Equal(2, Count(Exit));
        Assert.Equal(2, scene.Throws);
        // The push adds to the speed the ball already has: from about 6.7 it should reach roughly
        // 13. If the speed were merely set again, the gain would be near zero.
        var gained = body.velocity.Z - before.Z;
        Assert.InRange(gained, 5.5f, 7f);
    }

    [Fact]
    public void TheFencesReportWhatHitsThemAndTheBallSqueaks()
    {
        var scene = Open();
        SlideOff(new Vector2(0f, 1f));
        Assert.True(host.StepUntil(() => log.Sink.Contains("Collision"), 4f), "the ball never reached a fence");
        var lines = log.Sink.Messages.ToList();
        var i = lines.IndexOf("Collision");
        // The fence writes two lines in a row, "Collision" and then the name of what hit it.
        Assert.Equal(DuckBallScene.BallName, lines[i + 1]);
        Assert.True(View.Squeaks >= 2, "a squeak for the press and one for the fence");
        // The grass and the stand are not fences: they thump and report nothing.
        Assert.True(host.StepUntil(() => scene.phase == DuckBallSceneView.Phase.AT_REST, 20f), "the ball never came to rest");
        // The log has grown while the ball bounced on, so it is read again and every collision is
        // checked, not just the first.
        lines = [.. log.Sink.Messages];
        for (var k = 0; k < lines.Count; k++)
            if (lines[k] == "Collision") Assert.Equal(DuckBallScene.BallName, lines[k + 1]);
        // One squeak for the press, then one per fence: the grass bumps add no line.
        Assert.True(View.Bumps >= 1);
        Assert.Equal(View.Squeaks - 1, Count("Collision"));
        Assert.Contains("ball_bounce", audio!.ClipNames);
    }

    [Fact]
    public void TheResetButtonBringsTheRestingBallBackToTheStandReadyForAnotherThrow()
    {
        var scene = Open();
        var body = scene.body!;
        SlideOff(new Vector2(-1f, 0f));
        Assert.True(host.StepUntil(() => scene.phase == DuckBallSceneView.Phase.AT_REST, 20f));
        Assert.True(scene.resetHalo!.activeSelf, "the reset button glows while the ball rests");
        var rest = body.position;
        // The height shows that the ball lies on the grass and not on the stand, and the depth
        // that it stayed within the field.
        Assert.InRange(rest.Y, 0.3f, 0.45f);
        Assert.InRange(rest.Z, -0.6f, 5.2f);

        host.TapCanvas(NavigationButtons.CanvasCentre(scene.resetButton!));
        host.Step(3);
        Assert.Equal(DuckBallSceneView.Phase.ON_STAND, scene.phase);
        Assert.False(scene.resetHalo.activeSelf);
        Assert.True(body.isKinematic);
        Assert.Equal(new DuckBallField().BallHome, body.position);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Contains("button", audio!.ClipNames);
        // The button is on the canvas: pressing it never touched the ball.
        Assert.Equal(1, Count(Exit));

        // The ball must stay put after the reset as it did at the start, with no speed left over
        // from the last throw.
        host.StepSeconds(1f);
        Assert.Equal(new DuckBallField().BallHome, body.position);
        SlideOff(new Vector2(0f, 1f));
        host.Step(3);
        // The log is not cleared by the reset: one exit is from before it and one from after.
        Assert.Equal(2, Count(Exit));
        Assert.Equal(DuckBallSceneView.Phase.FLYING, scene.phase);
    }

    [Fact]
    public void TheShadowShowsHowHighTheBallFlies()
    {
        var scene = Open();
        var shadow = View.shadow!;
        var onStand = shadow.color.A;
        SlideOff(new Vector2(0f, 1f));
        // Near the top of the hop, about a metre above the stand: a smaller, paler shadow on the grass.
        Assert.True(host.StepUntil(() => scene.body!.velocity.Y < 0.5f, 2f));
        // The comparison is with the shadow on the stand, not with a fixed value: if that alpha
        // were 0.8, it would have to fall below 0.6 here.
        Assert.True(shadow.color.A < onStand - 0.2f, $"alpha {shadow.color.A} against {onStand}");
        Assert.Equal(DuckBallView.GroundShadowOrder, shadow.sortingOrder);
        Assert.True(host.StepUntil(() => scene.phase == DuckBallSceneView.Phase.AT_REST, 20f));
        // With the ball lying on the grass the shadow is almost at full strength again.
        Assert.True(shadow.color.A > 0.9f);
    }

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void TheActivitiesPageLeadsToTheToyAndItsHomeButtonBack(string edition)
    {
        using var w = new MenuWorld(edition);
        w.TapUI(w.Active.Find("Canvas/NextButton")!.GetComponent<Button>()!);
        w.Settle();
        // Single makes the test fail unless exactly one picture on the page leads to scene index
        // 5.
        var picture = w.Active.FindAll<GoToSceneButtonView>().Single(p => p.sceneIndex == 5);
        w.TapCollider(picture.GetComponent<Collider2D>()!);
        w.Settle();
        Assert.Equal(DuckBallScene.Name, w.ActiveName);
        Assert.NotNull(w.Active.FindFirst<DuckBallBall>());
        // The ball is the only body in the 3D world, which gives the count after leaving something
        // to be compared with.
        Assert.Equal(1, w.Runtime.Physics3D.BodyCount);

        w.TapUI(w.Active.FindFirst<BackToMainScene>()!.button!);
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        // The ball left the 3D world with its scene.
        Assert.Equal(0, w.Runtime.Physics3D.BodyCount);
        // The whole trip there and back must leave no logged error and no exception caught by the
        // runtime.
        Assert.Equal(0, w.Log.CountLevel(LogLevel.Error));
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }
}
