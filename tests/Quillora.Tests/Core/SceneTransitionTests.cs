/*
 * Plays scene changes through a whole running app and checks what the transition overlay, the
 * scene catalog and the log show at chosen moments. A test builds an AppFixture, gives it scenes
 * as builder functions, starts or loads the first one, then asks for a change through the catalog
 * or straight from the transition manager. Game time moves as the host steps, so a check between
 * two steps sees a half-played closing or opening. State is nonzero from the request until the
 * next scene has loaded; the opening then still plays while State is 0. The helpers at the end
 * judge coverage from the overlay's active images.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Tests.App;

namespace Quillora.Tests.Core;

/// <summary>
/// The opening of the first scene also logs "Scene transition done", so the expected count of that
/// line is one more than the number of scene changes: 2 after one change, 3 after going there and
/// back.
/// </summary>
public sealed class SceneTransitionTests
{
    /// <summary>
    /// Logged when TransitionTo is called during a transition. GoToScene turns a second request
    /// away with a line of its own, so this text tells which of the two did the refusing.
    /// </summary>
    private const string Refusal = "Trying to transition to another scene while not ready";

    [Fact]
    public void The_first_scene_hears_the_first_opening_and_each_listener_hears_one_transition()
    {
        var heardInA = 0;
        // The builder runs again whenever A is loaded, so a return to A makes a new Listener that
        // registers anew.
        using var f = new AppFixture()
            .Scene("A", rt => new GameObject(rt, "Listener").AddComponent(new Listener(() => heardInA++)))
            .Scene("B");
        f.Start("A");
        // Start has already played the first opening to its end, which is why the listener has
        // been called by now.
        Assert.Equal(1, heardInA);
        Assert.Equal(1, f.Lines.Count("Scene transition done"));

        // Registered after the first opening was over, so the change to B is the first one it can
        // hear.
        var late = 0;
        f.Transitions.RegisterTransitionDoneCallback(() => late++);
        f.Catalog.GoToScene("B", false);
        // Long enough for both the closing and the opening; the counts below rely on the opening
        // having ended.
        f.Host.StepSeconds(1.5f);
        Assert.Equal("B", f.Runtime.Scenes.Active.name);
        Assert.Equal(1, late);
        Assert.Equal(1, heardInA);

        f.Catalog.GoToScene("A", false);
        f.Host.StepSeconds(1.5f);
        // The listeners were removed after the transition they heard; A's new listener heard this one.
        Assert.Equal(1, late);
        // One call from the first visit and one from the Listener built on the return. Had the
        // first callback stayed registered, the change to B alone would have raised the count to
        // 2.
        Assert.Equal(2, heardInA);
        Assert.Equal(3, f.Lines.Count("Scene transition done"));
    }

    [Fact]
    public void Tapping_a_navigation_button_twice_starts_one_transition_and_is_no_error()
    {
        // The button's action captures f, so f must exist before scene A can be added in a
        // statement of its own.
        using var f = new AppFixture().Scene("B");
        f.Scene("A", rt => AppFixture.CentreButton(rt, () => f.Catalog.GoToScene("B", false)));
        f.Start("A");

        f.Host.TapCanvas(Vector2.Zero);
        // A few frames keep the two taps apart yet leave the second one early in the closing,
        // while the old scene's button can still be reached.
        f.Host.Step(3);
        f.Host.TapCanvas(Vector2.Zero);
        f.Host.StepSeconds(1.5f);

        Assert.Equal("B", f.Runtime.Scenes.Active.name);
        // Two lines show that both taps got as far as the catalog, so it was the catalog that
        // dropped the second and not the overlay that swallowed it.
        Assert.Equal(2, f.Lines.Count("Navigating to : B"));
        // A child's double tap is not a fault: the second ask waits for nothing and logs no error.
        Assert.Equal(0, f.Lines.Count(Refusal));
        Assert.Equal(0, f.Lines.CountLevel(LogLevel.Error));
        Assert.Equal(1, f.Lines.Count("GoToScene: a scene change is already under way; B waits for none"));
        Assert.Equal(1, f.Lines.Count("Scene loaded: B"));
        Assert.Equal(0, f.Transitions.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_an_ad_the_scene_loads_only_after_the_interstitial_closes(bool showAd)
    {
        var clicks = 0;
        using var f = new AppFixture().Scene("B");
        f.Scene("A", rt => AppFixture.CentreButton(rt, () => clicks++));
        f.Start("A");
        // Stays null unless the manager asks for an ad. The callback is held here so that the test
        // decides when the ad closes.
        Action? closeAd = null;
        f.Transitions.showInterstitial = done => closeAd = done;

        f.Transitions.TransitionTo("B", showAd);
        Assert.NotEqual(0, f.Transitions.State);
        f.Host.StepSeconds(SceneTransitionManager.CloseSeconds + 0.1f);

        if (showAd)
        {
            Assert.NotNull(closeAd);
            // The closing is long over, so it is the pending callback alone that keeps A active.
            f.Host.StepSeconds(2f);
            Assert.Equal("A", f.Runtime.Scenes.Active.name);
            // Covered: touches do not reach the old scene, and navigation is refused.
            Assert.True(f.Transitions.IsBlockingTouches);
            f.Host.TapCanvas(Vector2.Zero);
            f.Host.Step(2);
            Assert.Equal(0, clicks);
            // Called on the manager itself, past the catalog's own check, so this request does log
            // the refusal.
            f.Transitions.TransitionTo("A", false);
            Assert.Equal(1, f.Lines.Count(Refusal));
            closeAd!();
            // Closing the ad releases the load; one frame is enough for B to become active.
            f.Host.Step();
        }
        else
        {
            Assert.Null(closeAd);
        }
        Assert.Equal("B", f.Runtime.Scenes.Active.name);
        // The manager is ready again as soon as B is loaded, although the cover goes on blocking
        // touches until the opening has played.
        Assert.Equal(0, f.Transitions.State);
        f.Host.StepSeconds(SceneTransitionManager.OpenSeconds + 0.1f);
        Assert.False(f.Transitions.IsBlockingTouches);
        Assert.Equal(2, f.Lines.Count("Scene transition done"));
    }

    [Fact]
    public void Navigation_follows_the_first_matching_row_and_gives_up_without_one()
    {
        using var f = new AppFixture().Scene("A").Scene("B").Scene("C");
        // The first two rows share scene and index, so their order decides: B wins over C. The
        // third differs from A by letter case and must not match, which leaves index 2 without a
        // row.
        f.Catalog.sceneNavigations =
        [
            new SceneNavigation { startScene = "A", index = 1, nextScene = "B" },
            new SceneNavigation { startScene = "A", index = 1, nextScene = "C" },
            new SceneNavigation { startScene = "a", index = 2, nextScene = "C" },
        ];
        f.Start("A");

        f.Catalog.GoToNextScene(2);
        Assert.True(f.Lines.Contains("Unable to find scene navigation for: A index: 2"));
        Assert.Equal(0, f.Transitions.State);
        // The search fails before the catalog announces a destination, so not even the announcing
        // line may appear.
        Assert.Equal(0, f.Lines.Lines.Count(l => l.Message.StartsWith("Navigating to", StringComparison.Ordinal)));

        f.Catalog.GoToNextScene(1);
        f.Host.StepSeconds(1.5f);
        Assert.Equal("B", f.Runtime.Scenes.Active.name);
    }

    [Fact]
    public void A_row_naming_a_scene_the_build_lacks_starts_no_transition()
    {
        using var f = new AppFixture().Scene("A");
        f.Catalog.sceneNavigations = [new SceneNavigation { startScene = "A", index = 0, nextScene = "Missing" }];
        f.Start("A");

        // The row matches here; it is the lookup of the scene that fails, and it must do so before
        // the overlay starts to close over a scene that can't be replaced.
        f.Catalog.GoToNextScene(0);
        Assert.True(f.Lines.Contains("Scene 'Missing' is not registered"));
        Assert.Equal(0, f.Transitions.State);
        f.Host.StepSeconds(1.5f);
        Assert.Equal("A", f.Runtime.Scenes.Active.name);
        Assert.Equal(1, f.Lines.Count("Scene transition done"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_variant_covers_the_screen_and_the_opening_undoes_it(int variant)
    {
        using var f = new AppFixture(Language.ENGLISH).Scene("A").Scene("B");
        f.Start("A");
        var overlay = f.Transitions.gameObject;
        // Fixes the choice of closing, so that each case tests its own drawing; State then carries
        // the same number.
        f.Transitions.forcedVariant = variant;
        f.Transitions.TransitionTo("B", false);
        Assert.Equal(variant, f.Transitions.State);
        f.Host.StepSeconds(SceneTransitionManager.CloseSeconds * 0.5f);
        Assert.Equal("A", f.Runtime.Scenes.Active.name);

        // Just before the end of the closing the canvas is covered; the logo shows the edition's text.
        f.Host.StepSeconds((SceneTransitionManager.CloseSeconds * 0.5f) - 0.04f);
        // Sampled 0.04 seconds before the closing ends, while A is still there: an uncovered point
        // now would show the scenes being swapped.
        Assert.True(Covered(overlay), "variant " + variant + " leaves part of the screen open");
        Assert.Equal(f.Catalog.gameLogoText, f.Transitions.gameLogoText.text);
        Assert.True(f.Transitions.gameLogoText.unshaped);

        // Covers the 0.04 seconds left of the closing, the whole opening and a small margin.
        f.Host.StepSeconds(SceneTransitionManager.OpenSeconds + 0.2f);
        Assert.Equal("B", f.Runtime.Scenes.Active.name);
        foreach (var name in new[] { "Iris", "Slide", "Curtain" }) Assert.False(overlay.Find(name)!.activeSelf);
    }

    [Fact]
    public void The_first_opening_shows_the_scene_at_once_and_opens_sooner_than_one_between_scenes()
    {
        using var f = new AppFixture(Language.ENGLISH).Scene("A").Scene("B");
        // Start would run past the first opening, so the scene is loaded directly and stepped once
        // to catch its first frame.
        f.Runtime.Scenes.LoadSceneNow("A");
        f.Host.Step();
        var overlay = f.Transitions.gameObject;
        // The first picture: the scene in the middle, an iris round it still covering the corners, and the logo.
        Assert.False(CoveredAt(overlay, Vector2.Zero), "the first opening starts closed");
        foreach (var corner in new[] { new Vector2(-940, 520), new Vector2(940, 520), new Vector2(-940, -520), new Vector2(940, -520) })
            Assert.True(CoveredAt(overlay, corner), $"corner {corner} is open on the first frame");
        Assert.True(f.Transitions.gameLogoText.gameObject.activeSelf && f.Transitions.gameLogoText.color.A > 0.99f, "no logo on the first frame");
        Assert.True(f.Transitions.IsBlockingTouches);

        var start = f.Runtime.Time.time;
        Assert.True(f.Host.StepUntil(() => f.Lines.Contains("Scene transition done"), 2f));
        var first = f.Runtime.Time.time - start;
        // The end is noticed on a frame, not at an exact time, hence the margin of 0.05 seconds on
        // both sides.
        Assert.InRange(first, SceneTransitionManager.FirstOpenSeconds - 0.05f, SceneTransitionManager.FirstOpenSeconds + 0.05f);
        Assert.False(overlay.Find("Iris")!.activeSelf);
        Assert.False(f.Transitions.IsBlockingTouches);

        // Between scenes the cover closes whole and the opening takes its full time.
        f.Transitions.forcedVariant = SceneTransitionManager.IrisVariant;
        // The iris is forced because its hole is what could leave the middle open; another variant
        // would not test that.
        f.Transitions.TransitionTo("B", false);
        Assert.True(f.Host.StepUntil(() => f.Runtime.Scenes.Active.name == "B", 2f));
        // The middle lies at distance 0 from a centred ring, so the ring itself counts here only
        // if its hole has shrunk to nothing.
        Assert.True(CoveredAt(overlay, Vector2.Zero), "the cover was not closed when the next scene came");
        start = f.Runtime.Time.time;
        Assert.True(f.Host.StepUntil(() => f.Lines.Count("Scene transition done") == 2, 2f));
        Assert.InRange(f.Runtime.Time.time - start, SceneTransitionManager.OpenSeconds - 0.05f, SceneTransitionManager.OpenSeconds + 0.05f);
    }

    /// <summary>True when every sample point of the canvas lies inside an active piece of the overlay.</summary>
    private static bool Covered(GameObject overlay)
    {
        // A grid of 21 by 21 points, 95 apart across and 53 apart down, with both edges included.
        // A gap narrower than that can slip between the points.
        for (var x = -950f; x <= 950f; x += 95f)
        for (var y = -530f; y <= 530f; y += 53f)
            if (!CoveredAt(overlay, new Vector2(x, y), holeOpen: false)) return false;
        return true;
    }

    /// <summary>
    /// True when the canvas point lies inside an active piece of the overlay; on the iris ring, outside its hole,
    /// unless <paramref name="holeOpen"/> is false (the closing's last small hole then counts as covered).
    /// </summary>
    private static bool CoveredAt(GameObject overlay, Vector2 p, bool holeOpen = true) =>
        overlay.GetComponentsInChildren<Image>().Any(i =>
        {
            var r = i.gameObject.rectTransform!;
            // TouchBlocker is passed over because it is there for touches: counting it would make
            // a point covered whatever the drawn pieces do.
            if (i.gameObject.name == "TouchBlocker" || !i.gameObject.activeInHierarchy || !r.ContainsCanvasPoint(p)) return false;
            if (i.gameObject.name != "Ring" || !holeOpen) return true;
            // The hole's radius grows with the ring: at a width of IrisSize it is IrisHole, at
            // twice that width 2 * IrisHole. A point exactly on the rim counts as covered.
            var hole = r.sizeDelta.X / 2f * TransitionArt.IrisHole / (TransitionArt.IrisSize / 2f);
            return Vector2.Distance(p, r.anchoredPosition) >= hole;
        });

    /// <summary>
    /// Registers from Start, once its scene is running, so the callback is in place before that
    /// scene's opening ends.
    /// </summary>
    private sealed class Listener(Action heard) : Component
    {
        protected override void Start() => Singleton.Of(runtime)!.sceneTransitionManager.RegisterTransitionDoneCallback(heard);
    }
}
