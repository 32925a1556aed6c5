using System.Numerics;
using Quillora.App;
using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>
/// The spelling train as a whole: the locomotive and its wagons, ordered from the locomotive backwards
/// (<c>wagons[0]</c> right behind it). It drives in from the right and stops with its shown length centred on the
/// screen, and leaves to the left until its rear is well beyond the screen's left edge.
/// </summary>
public sealed class SpellingSceneTrainView : Component
{
    /// <summary>Pixels beyond the screen's left edge that the rear of a leaving train reaches.</summary>
    public const float OffScreenMargin = 200f;

    public SpellingSceneLocomotiveView? locomotive;

    public SpellingSceneWagonView[] wagons = [];

    private readonly List<SpellingSceneWagonView> ordered = [];

    /// <summary>The shown wagons in reading order: as in <see cref="wagons"/> for English, reversed for Farsi and Arabic.</summary>
    public IReadOnlyList<SpellingSceneWagonView> OrderedWagons
    {
        get
        {
            ordered.Clear();
            for (var i = 0; i < wagons.Length; i++)
                if (wagons[i].IsEnabled) ordered.Add(wagons[i]);
            if (env.Catalog.IsRtl == true) ordered.Reverse();
            return ordered;
        }
    }

    /// <summary>The train's world box: from the locomotive's box to the last shown wagon's.</summary>
    public Rect Bounds
    {
        get
        {
            var front = locomotive != null ? locomotive.Bounds : new Rect(transform.position.X, transform.position.Y, 0, 0);
            var rear = wagons.Length > 0 ? wagons[0].Bounds : front;
            for (var i = 0; i < wagons.Length; i++)
                if (wagons[i].gameObject.activeInHierarchy) rear = wagons[i].Bounds;
            return Rect.FromMinMax(front.Min, rear.Max);
        }
    }

    /// <summary>The train's box in screen pixels.</summary>
    public Rect Rect
    {
        get
        {
            var b = Bounds;
            var camera = runtime.Camera;
            var min = camera.WorldToScreen(b.Min);
            var max = camera.WorldToScreen(b.Max);
            // Screen y runs down: keep the rectangle's size positive.
            return Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        }
    }

    private AppEnvironment env = null!;

    protected override void Awake()
    {
        env = Require<AppEnvironment>();
    }

    /// <summary>Drives in until the shown train stands centred on the screen.</summary>
    public void MoveOnScreen(Action? callback)
    {
        var rect = Rect;
        Log.Info("On screen: (x:" + rect.X + ", y:" + rect.Y + ", width:" + rect.Width + ", height:" + rect.Height + ")");
        var screenWidth = runtime.Canvas.ScreenSize.X;
        var target = runtime.Camera.ScreenToWorld(new Vector2((screenWidth - rect.Width) * 0.5f, 0f)).X;
        locomotive?.Arrive(target, callback);
    }

    /// <summary>Leaves to the left after a second, whistling, until its rear is beyond the screen.</summary>
    public void MoveOffScreen(Action? callback)
    {
        var rect = Rect;
        var target = runtime.Camera.ScreenToWorld(new Vector2(-OffScreenMargin - rect.Width, 0f)).X;
        locomotive?.Depart(target, callback);
    }

    /// <summary>Back at the start, every wagon hidden and empty.</summary>
    public void Reset()
    {
        for (var i = 0; i < wagons.Length; i++)
        {
            var w = wagons[i];
            if (w.joint != null) w.joint.enabled = false;
            w.Disable();
            w.Reset();
        }
        if (locomotive != null)
        {
            locomotive.Init();
            locomotive.Reset();
        }
        for (var i = 0; i < wagons.Length; i++)
            if (wagons[i].joint != null) wagons[i].joint!.enabled = true;
    }
}
