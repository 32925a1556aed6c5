using System.Numerics;
using Quillora.Engine;

namespace Quillora.Engine.Tests.Rendering;

public class DrawAheadTests
{
    private static Sprite Picture(string name) => new(Texture.Solid(name, 8, 8, Color.White));

    /// <summary>A scene with one piece on screen and one piece of each kind that is not shown yet.</summary>
    private static (TestWorld World, Dictionary<string, Texture> Waiting, Texture Shown) Pieces()
    {
        var w = new TestWorld();
        var rt = w.Runtime;
        var waiting = new Dictionary<string, Texture>();
        Sprite Waiting(string name)
        {
            var s = Picture(name);
            waiting[name] = s.Texture;
            return s;
        }
        var shown = w.Add<SpriteRenderer>("shown");
        shown.sprite = Picture("shown");

        // Below the screen, rising later.
        w.Add<SpriteRenderer>("below", new Vector2(0f, -100f)).sprite = Waiting("below");
        // Under a group faded to nothing.
        var group = w.Make("group");
        group.AddComponent<CanvasGroup>().alpha = 0f;
        w.Make("faded", default, group.transform).AddComponent<SpriteRenderer>().sprite = Waiting("faded");
        // A hint hand switched off until it is wanted.
        var hand = w.Add<SpriteRenderer>("hand");
        hand.sprite = Waiting("hand");
        hand.enabled = false;
        // A pool of cards, inactive, one level down.
        var pool = w.Make("pool");
        w.Make("card", default, pool.transform).AddComponent<SpriteRenderer>().sprite = Waiting("pooled");
        pool.SetActive(false);
        // Smoke that has not puffed yet.
        var smoke = w.Add<ParticleSystem>("smoke");
        smoke.playOnAwake = false;
        smoke.sprite = Waiting("smoke");
        // Drawn at set-up for a later round, held by nothing but the scene.
        rt.Scenes.Active.HoldReady(Waiting("held"));
        return (w, waiting, shown.sprite.Texture);
    }

    private static HashSet<Texture> Textures(DrawList list)
    {
        var set = new HashSet<Texture>();
        foreach (ref readonly var it in list.Items)
            if (it.Texture != null) set.Add(it.Texture);
        return set;
    }

    [Fact]
    public void PiecesNotShownYetAreNotedAheadAndNeverDrawn()
    {
        var (w, waiting, shown) = Pieces();
        w.Host.Step();
        var draw = new DrawCollector(w.Runtime) { CollectsAhead = true };
        draw.Collect();
        var drawn = Textures(draw.List);
        var ahead = Textures(draw.Ahead);
        Assert.Equal([shown], drawn);
        foreach (var (name, t) in waiting)
        {
            Assert.True(ahead.Contains(t), $"{name} is not noted ahead");
            Assert.DoesNotContain(t, drawn);
        }

        // A host that does not ask (headless) gets the same draw list and nothing else.
        var plain = new DrawCollector(w.Runtime);
        plain.Collect();
        Assert.Equal(drawn, Textures(plain.List));
        Assert.Equal(0, plain.Ahead.Count);
    }

    [Fact]
    public void ASceneHoldsReadyTheLatestPicturesOnceEach()
    {
        var rt = new TestWorld().Runtime;
        var scene = rt.Scenes.Active;
        var pictures = Enumerable.Range(0, Scene.ReadyCapacity + 6).Select(i => Picture($"p{i}")).ToArray();
        foreach (var p in pictures) scene.HoldReady(p);
        // Held again: no second slot.
        scene.HoldReady(pictures[^1]);
        scene.HoldReady(null);
        var held = scene.Ready.ToArray();
        Assert.Equal(Scene.ReadyCapacity, held.Distinct().Count());
        Assert.All(pictures[..6], p => Assert.DoesNotContain(p.Texture, held));
        Assert.All(pictures[6..], p => Assert.Contains(p.Texture, held));
    }
}
