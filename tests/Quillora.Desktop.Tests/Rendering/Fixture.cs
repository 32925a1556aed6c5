/*
 * Gives each rendering test a fresh scene: a 1920 by 1080 host, its runtime made current, captured
 * logs and a UI root to hang images on. Tests add components through World or UI, step Host, and
 * then read the items with Collect.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

/// <summary>A headless runtime with a full-canvas UI root, and helpers to read what would be drawn.</summary>
internal sealed class Fixture
{
    public Fixture()
    {
        Host = new HeadlessHost(1920, 1080);
        Runtime = Host.Runtime;
        Runtime.MakeCurrent();
        Log.Capture(Capture, exclusive: true);
        Collector = new DrawCollector(Runtime);
        Ui = new GameObject(Runtime, "UI", null, rect: true);
        Ui.rectTransform!.Stretch();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime { get; }

    public DrawCollector Collector { get; }

    public GameObject Ui { get; }

    public CaptureLogSink Capture { get; } = new();

    /// <summary>
    /// Copies the items, so a test can keep one result while it collects again; the textures in
    /// them are still the live ones.
    /// </summary>
    public DrawItem[] Collect() => Collector.Collect().Items.ToArray();

    public T World<T>(string name, Vector2 pos, Transform? parent = null) where T : Component, new()
    {
        var o = new GameObject(Runtime, name, parent);
        o.transform.localPosition = pos;
        return o.AddComponent<T>();
    }

    public T UI<T>(string name, Vector2 anchor, Vector2 pos, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var o = GameObject.CreateUI(name, parent ?? Ui.transform);
        o.rectTransform!.Place(anchor, pos, size);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// At the default ppu of 100 one texture pixel covers one canvas pixel, as a world unit is 100
    /// canvas pixels.
    /// </summary>
    public static Sprite SolidSprite(int w, int h, Color c, float ppu = 100f) => new(Texture.Solid("solid", w, h, c), ppu);
}
