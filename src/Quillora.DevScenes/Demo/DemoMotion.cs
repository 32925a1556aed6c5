using System.Numerics;
using Quillora.Engine;

namespace Quillora.DevScenes.Demo;

/// <summary>Moves the demo along: spins the panel, sweeps the fills and the reveal, reacts to the button.</summary>
public sealed class DemoMotion : Component
{
    internal SpriteRenderer? spinner;
    internal SpriteRenderer? reveal;
    internal Image? radial;
    internal Image? bar;
    internal ParticleSystem? fountain;
    internal Image[] stars = [];

    /// <summary>Button presses so far.</summary>
    public int Clicks { get; private set; }

    protected override void Update()
    {
        var t = runtime.Time.timeSinceLevelLoad;
        if (spinner != null)
        {
            spinner.transform.localRotation = 25f + t * 45f;
            var k = 1.2f + 0.25f * MathF.Sin(t * 2.5f);
            spinner.transform.localScale = new(k, k * 0.8f);
        }
        // Starts well into the sweep so the first frames already show a partial reveal.
        reveal?.material?.SetFloat(Material.ThresholdProperty, (0.35f + t * 0.25f) % 1.15f);
        if (radial != null) radial.fillAmount = (0.7f + t * 0.2f) % 1f;
        if (bar != null) bar.fillAmount = 0.5f + 0.5f * MathF.Sin(t);
    }

    internal void OnButton()
    {
        Clicks++;
        fountain?.Emit(60);
        var lit = (Clicks - 1) % Math.Max(1, stars.Length);
        if (lit == 0) foreach (var s in stars) s.color = new Color(0.6f, 0.6f, 0.65f);
        if (stars.Length > 0) stars[lit].color = new Color(1f, 0.8f, 0.1f);
        Log.Info($"Demo button pressed {Clicks} times");
    }
}
