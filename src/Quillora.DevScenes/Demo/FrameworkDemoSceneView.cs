using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.DevScenes.Demo;

/// <summary>
/// The framework's demo activity: a big star waits somewhere on the meadow; each tap makes it hop elsewhere and
/// fills one of the three stars at the top; the third tap completes the activity. Left alone, the hint hand shows
/// the tap, and in this demo the hand's tap counts too, so the scene also plays itself.
/// </summary>
public sealed class FrameworkDemoSceneView : SceneViewBase
{
    public const int TapsToWin = 3;
    public const int PointsPerTap = 10;

    public DemoStarTarget? star;
    public StarsView? stars;
    public TimerView? timer;
    public NumberView? score;
    public AudioClip? tapSound;

    /// <summary>Seconds on the clock for each round; running out ends nothing.</summary>
    public float roundSeconds = 40f;

    /// <summary>Where the star may stand, in world units.</summary>
    public Vector2 areaMin = new(-7.2f, -2.4f), areaMax = new(7.2f, 2.6f);

    public int taps;

    private readonly Vector3[] waypoint = new Vector3[1];
    private SceneHelpingHand.State lastHandState;
    private Tween hop;

    public override void Reset()
    {
        SceneIndex = SceneIndexes.Balloon;
        taps = 0;
        if (stars != null) stars.Count = 0;
        timer?.Setup(roundSeconds);
        if (star != null)
        {
            star.gameObject.SetActive(true);
            MoveStar(false);
        }
        IsIdle = true;
    }

    public override Vector3[] GetHelpingHandWaypoints()
    {
        if (star == null || !star.gameObject.activeInHierarchy || state != State.PLAYING) return [];
        var p = star.transform.position;
        waypoint[0] = new Vector3(p.X, p.Y, 0f);
        return waypoint;
    }

    public override void HandlePlayStart()
    {
        base.HandlePlayStart();
        timer?.Begin();
    }

    public override void OnShowcaseStart()
    {
        base.OnShowcaseStart();
        if (timer != null) timer.ticking = false;
    }

    public override void OnScrollingStart()
    {
        base.OnScrollingStart();
        star?.gameObject.SetActive(false);
    }

    /// <summary>A press on the star.</summary>
    public void OnStarTouched()
    {
        if (state != State.PLAYING || taps >= TapsToWin) return;
        taps++;
        if (stars != null) stars.Count = taps;
        if (score != null) score.Value += PointsPerTap;
        Sound.PlayOneShot(tapSound);
        if (taps >= TapsToWin)
        {
            star?.gameObject.SetActive(false);
            IsIdle = false;
            sceneState.OnPlayDone();
            return;
        }
        MoveStar(true);
        // The hint comes back only after a fresh idle wait.
        IsIdle = false;
        IsIdle = true;
    }

    protected override void Update()
    {
        var hand = sceneState?.helpingHand;
        if (hand == null) return;
        var now = hand.state;
        // The hand finished its tap on the star: in the demo that is a tap.
        if (lastHandState == SceneHelpingHand.State.DONE_WAITING && now == SceneHelpingHand.State.WAITING) OnStarTouched();
        lastHandState = hand.state;
    }

    private void MoveStar(bool animate)
    {
        if (star == null) return;
        var t = star.transform;
        var old = t.position;
        var p = old;
        for (var i = 0; i < 12; i++)
        {
            p = new Vector2(random.Range(areaMin.X, areaMax.X), random.Range(areaMin.Y, areaMax.Y));
            if (Vector2.Distance(p, old) > 4f) break;
        }
        t.position = p;
        hop.Cancel();
        if (!animate)
        {
            t.localScale = Vector2.One;
            return;
        }
        t.localScale = new Vector2(0.3f, 0.3f);
        hop = Tween.To(t, static x => x.localScale.X, static (x, v) => x.localScale = new Vector2(v, v), 1f, 0.35f, AnimationCurve.EaseInOutUnit, this);
    }
}
