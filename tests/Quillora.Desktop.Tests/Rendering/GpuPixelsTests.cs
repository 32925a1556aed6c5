using GraphicsDevice = Microsoft.Xna.Framework.Graphics.GraphicsDevice;
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

/// <summary>CPU pixels freed after upload, on a real graphics device (needs a display: CI runs the tests under Xvfb).</summary>
[Collection(ProcessWide.Name)]
public class GpuPixelsTests
{
    [DisplayFact]
    public void A_plain_picture_frees_its_pixels_after_upload_and_a_reader_gets_them_back_and_keeps_them()
    {
        var f = new Fixture();
        var plain = Pattern("plain", 64, 48);
        var expected = (uint[])plain.Pixels.Clone();
        var picture = f.UI<Image>("Picture", new(0.5f, 0.5f), Vector2.Zero, new(64, 48));
        picture.sprite = new Sprite(plain);
        // A radial fill re-reads its picture whenever the fill moves, as a mask or a reveal does.
        var dial = f.UI<Image>("Dial", new(0.25f, 0.5f), Vector2.Zero, new(40, 40));
        var dialTexture = Pattern("dial", 40, 40);
        dial.sprite = new Sprite(dialTexture);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.5f;

        OnDevice(device =>
        {
            using var renderer = new GpuRenderer(device);
            f.Host.Step();
            renderer.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, 0);

            Assert.True(plain.PixelsReleased);
            Assert.Equal(0, plain.CpuBytes);
            Assert.True(renderer.FreedPixelBytes >= 64 * 48 * 4);
            // The fill's source and its composed mask are read again on the CPU: both keep their pixels.
            Assert.False(dialTexture.PixelsReleased);
            dial.fillAmount = 0.75f;
            f.Host.Step();
            renderer.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, 16);
            Assert.False(dialTexture.PixelsReleased);
            Assert.All(f.Collect(), it => Assert.True(it.Texture == plain || !it.Texture!.PixelsReleased, it.Texture!.Name));

            // A late reader (sharing a picture, say) gets the very pixels back, and they stay from then on.
            Assert.Equal(expected, plain.Pixels);
            Assert.True(plain.KeepPixels);
            plain.MarkChanged();
            f.Host.Step();
            renderer.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, 32);
            Assert.False(plain.PixelsReleased);
        });
    }

    [DisplayFact]
    public void Pixels_come_back_before_a_GPU_copy_is_dropped_and_when_the_renderer_goes()
    {
        var f = new Fixture();
        var a = Pattern("a", 32, 32);
        var b = Pattern("b", 16, 24);
        var (pa, pb) = ((uint[])a.Pixels.Clone(), (uint[])b.Pixels.Clone());
        var ia = f.UI<Image>("A", new(0.3f, 0.5f), Vector2.Zero, new(32, 32));
        ia.sprite = new Sprite(a);
        f.UI<Image>("B", new(0.7f, 0.5f), Vector2.Zero, new(16, 24)).sprite = new Sprite(b);

        OnDevice(device =>
        {
            var renderer = new GpuRenderer(device);
            f.Host.Step();
            renderer.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, 0);
            Assert.True(a.PixelsReleased && b.PixelsReleased);

            // A is no longer drawn; past the unused time its GPU copy goes and its pixels are back on the CPU.
            ia.gameObject.SetActive(false);
            f.Host.Step();
            renderer.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, GpuRenderer.UnusedMs + GpuRenderer.SweepEveryMs);
            Assert.False(a.PixelsReleased);
            Assert.Null(a.GpuHandle);
            Assert.Equal(pa, a.Pixels);
            Assert.False(a.KeepPixels);

            renderer.Dispose();
            Assert.False(b.PixelsReleased);
            Assert.Equal(pb, b.Pixels);
        });
    }

    [DisplayFact]
    public void A_still_backdrop_drawn_once_gives_the_very_picture_drawing_every_layer_gives()
    {
        var f = new Fixture();
        var sky = f.UI<Image>("Sky", new(0.5f, 0.5f), Vector2.Zero, new(1920, 1080));
        sky.sprite = new Sprite(Pattern("sky", 96, 54));
        // Half-transparent still layers over the sky, then one that moves every frame, then a still one over it.
        for (var k = 0; k < 3; k++)
        {
            var layer = f.UI<Image>("Still" + k, new(0f, 1f), new(60 + 40 * k, -50 - 20 * k), new(120, 80));
            layer.sprite = new Sprite(Pattern("still" + k, 30, 20));
            layer.color = new Color(1f, 1f, 1f, 0.5f);
        }
        var mover = f.UI<Image>("Mover", new(0f, 1f), new(100, -90), new(50, 50));
        mover.sprite = new Sprite(Pattern("mover", 10, 10));
        mover.color = new Color(1f, 0.5f, 0.5f, 0.7f);
        f.UI<Image>("Top", new(0f, 1f), new(150, -100), new(60, 30)).sprite = new Sprite(Pattern("top", 12, 6));

        OnDevice(device =>
        {
            using var cached = new GpuRenderer(device);
            using var plain = new GpuRenderer(device) { UseBackdrop = false };
            for (var frame = 0; frame < 8; frame++)
            {
                ((RectTransform)mover.transform).anchoredPosition = new Vector2(100 + 7 * frame, -90 - 3 * frame);
                f.Host.Step();
                var list = f.Collector.Collect();
                cached.Draw(list, f.Runtime.Canvas, Color.Black, frame * 16);
                var withBackdrop = new uint[device.PresentationParameters.BackBufferWidth * device.PresentationParameters.BackBufferHeight];
                device.GetBackBufferData(withBackdrop);
                plain.Draw(list, f.Runtime.Canvas, Color.Black, frame * 16);
                var direct = new uint[withBackdrop.Length];
                device.GetBackBufferData(direct);
                Assert.True(direct.AsSpan().SequenceEqual(withBackdrop), $"frame {frame}: the pictures differ");
            }
            // Sky and the three still layers come from the backdrop, drawn once; the mover and what is over it are drawn.
            Assert.Equal((4, 1), (cached.BackdropItemsUsed, cached.BackdropBuilds));

            // A still layer that changes is drawn into a new backdrop.
            sky.color = new Color(0.9f, 0.9f, 0.9f, 1f);
            for (var frame = 8; frame < 12; frame++)
            {
                f.Host.Step();
                cached.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, frame * 16);
            }
            Assert.Equal(2, cached.BackdropBuilds);
        });
    }

    [DisplayFact]
    public void Drawn_over_the_last_frame_only_where_items_changed_the_picture_is_the_one_drawn_whole()
    {
        var f = new Fixture();
        var sky = f.UI<Image>("Sky", new(0.5f, 0.5f), Vector2.Zero, new(1920, 1080));
        sky.sprite = new Sprite(Pattern("sky", 96, 54));
        // The device's window shows the canvas's top-left 320 × 180 at one to one.
        var still = f.UI<Image>("Still", new(0f, 1f), new(200, -90), new(150, 100));
        still.sprite = new Sprite(Pattern("still", 30, 20));
        still.color = new Color(1f, 1f, 1f, 0.6f);
        // One slides, one turns, one is mirrored and slides, one fades, one still over them, one comes and goes.
        var slider = f.UI<Image>("Slider", new(0f, 1f), new(30, -40), new(32, 24));
        slider.sprite = new Sprite(Pattern("slider", 16, 12));
        var turner = f.UI<Image>("Turner", new(0f, 1f), new(240, -120), new(60, 16));
        turner.sprite = new Sprite(Pattern("turner", 40, 10));
        var mirror = f.UI<Image>("Mirror", new(0f, 1f), new(80, -140), new(40, 30));
        mirror.sprite = new Sprite(Pattern("mirror", 20, 15));
        mirror.transform.localScale = new Vector2(-1f, 1f);
        var fader = f.UI<Image>("Fader", new(0f, 1f), new(290, -30), new(30, 30));
        fader.sprite = new Sprite(Pattern("fader", 20, 20));
        f.UI<Image>("Top", new(0f, 1f), new(60, -50), new(60, 12)).sprite = new Sprite(Pattern("top", 30, 6));
        // Last of all, so when it goes the list is shorter and nothing else takes its place.
        var visitor = f.UI<Image>("Visitor", new(0f, 1f), new(160, -60), new(50, 50));
        visitor.sprite = new Sprite(Pattern("visitor", 25, 25));

        OnDevice(device =>
        {
            using var over = new GpuRenderer(device) { BackBufferKept = true };
            using var whole = new GpuRenderer(device) { UseDamage = false };
            var size = device.PresentationParameters.BackBufferWidth * device.PresentationParameters.BackBufferHeight;
            long redrawn = 0;
            for (var frame = 0; frame < 12; frame++)
            {
                ((RectTransform)slider.transform).anchoredPosition = new Vector2(30 + 4 * frame, -40 - frame);
                turner.transform.localRotation = 17f * frame;
                ((RectTransform)mirror.transform).anchoredPosition = new Vector2(80 + 3 * frame, -140);
                visitor.gameObject.SetActive(frame is >= 3 and < 7);
                fader.color = new Color(1f, 1f, 1f, 1f - frame / 12f);
                f.Host.Step();
                var list = f.Collector.Collect();
                // Drawn over what the last frame left (the whole renderer's frame, asserted equal to this one's).
                over.Draw(list, f.Runtime.Canvas, Color.Black, frame * 16);
                if (frame > 0) redrawn += over.LastRedrawnPixels;
                var drawnOver = new uint[size];
                device.GetBackBufferData(drawnOver);
                whole.Draw(list, f.Runtime.Canvas, Color.Black, frame * 16);
                var drawnWhole = new uint[size];
                device.GetBackBufferData(drawnWhole);
                Assert.True(drawnWhole.AsSpan().SequenceEqual(drawnOver), $"frame {frame}: the pictures differ");
            }
            // What moves is a part of the window, not all of it.
            Assert.True(redrawn / 11 is > 0 and < 320 * 180 / 2, $"{redrawn / 11} of {size} pixels redrawn a frame");
        });
    }

    public static TheoryData<string> MovingScenes => new() { "turned off their centre", "wheels", "round ones sliding", "a crowd" };

    [DisplayTheory]
    [MemberData(nameof(MovingScenes))]
    public void Turned_and_crowded_items_redrawn_over_the_last_frame_give_the_picture_drawn_whole(string scene)
    {
        var f = new Fixture();
        f.UI<Image>("Sky", new(0.5f, 0.5f), Vector2.Zero, new(1920, 1080)).sprite = new Sprite(Pattern("sky", 96, 54));
        Action<int> move;
        // What a frame may redraw at most, in pixels (but in a frame where a picture is drawn anew).
        int most;
        var redone = -1;
        switch (scene)
        {
            case "turned off their centre":
            {
                // Bars turning about one end, one of them mirrored: a box the wrong way round leaves a trail.
                var arm = f.UI<Image>("Arm", new(0f, 1f), new(90, -90), new(70, 14));
                arm.sprite = new Sprite(Pattern("arm", 35, 7));
                ((RectTransform)arm.transform).pivot = new Vector2(0f, 0.5f);
                var flipped = f.UI<Image>("Flipped", new(0f, 1f), new(230, -80), new(50, 20));
                flipped.sprite = new Sprite(Pattern("flipped", 25, 10));
                ((RectTransform)flipped.transform).pivot = new Vector2(1f, 0f);
                flipped.transform.localScale = new Vector2(-1f, 1f);
                flipped.color = new Color(1f, 1f, 1f, 0.7f);
                move = frame =>
                {
                    arm.transform.localRotation = 23f * frame;
                    flipped.transform.localRotation = -31f * frame + 5f;
                };
                most = 320 * 180 / 2;
                break;
            }
            case "wheels":
            {
                // Round pictures turning: only as far as their ink reaches from the pivot is redrawn, not the
                // circle their corners sweep. The second's disc lies in its top-left corner, and it turns about a
                // point low on its left, 43 pixels from the disc's far edge.
                var wheel = f.UI<Image>("Wheel", new(0f, 1f), new(80, -90), new(100, 100));
                wheel.sprite = new Sprite(Disc("wheel", 100, 50, 50, 50));
                var offset = f.UI<Image>("Offset", new(0f, 1f), new(240, -100), new(60, 60));
                offset.sprite = new Sprite(Disc("offset", 60, 20, 20, 20));
                ((RectTransform)offset.transform).pivot = new Vector2(0.2f, 0.3f);
                move = frame =>
                {
                    wheel.transform.localRotation = 7f * frame + 40f;
                    offset.transform.localRotation = -13f * frame;
                };
                // Each one's box around its ink's reach, with a little for filtering and rounding (the wheel's 100
                // across, the other's 87); the boxes around the circles their corners sweep are 145 and 132 across.
                most = 116 * 116 + 100 * 100;
                break;
            }
            case "round ones sliding":
            {
                // Unturned round pictures are redrawn in bands of rows as wide as their ink, not as their box;
                // mirrored, the bands must be mirrored with them. The second's disc lies off its centre. The third
                // stays put while its picture is drawn anew with the disc elsewhere: its old ink is redrawn too.
                var ball = f.UI<Image>("Ball", new(0f, 1f), new(70, -80), new(110, 110));
                ball.sprite = new Sprite(Disc("ball", 110, 55, 55, 55));
                ball.transform.localScale = new Vector2(-1f, 1f);
                var drop = f.UI<Image>("Drop", new(0f, 1f), new(230, -90), new(130, 130));
                drop.sprite = new Sprite(Disc("drop", 130, 56, 50, 48));
                drop.transform.localScale = new Vector2(-1f, -1f);
                drop.color = new Color(1f, 1f, 1f, 0.8f);
                var sign = f.UI<Image>("Sign", new(0f, 1f), new(150, -120), new(120, 120));
                var face = Disc("sign", 120, 50, 50, 48);
                sign.sprite = new Sprite(face);
                move = frame =>
                {
                    if (frame == 5)
                    {
                        // Edited as a game redraws a picture: read back, changed, and freed again once uploaded.
                        Disc("moved", 120, 68, 66, 50).Pixels.CopyTo(face.RestorePixels(), 0);
                        face.MarkChanged();
                    }
                    ((RectTransform)ball.transform).anchoredPosition = new Vector2(70 + 3 * frame, -80 - 2 * frame);
                    ((RectTransform)drop.transform).anchoredPosition = new Vector2(230 - 2 * frame, -90 + frame);
                };
                // Less than the boxes around the sliding ones' last and new place (117 × 116 and 104 × 103 with the
                // bleed, 24284 pixels): the corners are left out.
                most = 23800;
                redone = 5;
                break;
            }
            default:
            {
                // More movers than regions, some crossing others: regions are cut around each other and merged.
                var movers = new List<Image>();
                for (var k = 0; k < 14; k++)
                {
                    var m = f.UI<Image>("Mover" + k, new(0f, 1f), Vector2.Zero, new(18 + k % 3 * 6, 14 + k % 4 * 5));
                    m.sprite = new Sprite(Pattern("mover" + k, 9, 7));
                    m.color = new Color(1f, 1f, 1f, 0.5f + k % 2 * 0.5f);
                    movers.Add(m);
                }
                move = frame =>
                {
                    for (var k = 0; k < movers.Count; k++)
                        ((RectTransform)movers[k].transform).anchoredPosition =
                            new Vector2(20 + k * 21 % 280 + (k % 3 - 1) * 3 * frame, -20 - k * 37 % 140 - (k % 2) * 2 * frame);
                };
                most = 320 * 180 * 3 / 4;
                break;
            }
        }
        f.UI<Image>("Top", new(0f, 1f), new(160, -90), new(60, 12)).sprite = new Sprite(Pattern("top", 30, 6));

        OnDevice(device =>
        {
            // Every cut kept, however small, so each is seen to be right.
            using var over = new GpuRenderer(device) { BackBufferKept = true, RegionSlack = 0 };
            using var whole = new GpuRenderer(device) { UseDamage = false };
            var size = device.PresentationParameters.BackBufferWidth * device.PresentationParameters.BackBufferHeight;
            for (var frame = 0; frame < 12; frame++)
            {
                move(frame);
                f.Host.Step();
                var list = f.Collector.Collect();
                over.Draw(list, f.Runtime.Canvas, Color.Black, frame * 16);
                if (frame > 0 && frame != redone) Assert.True(over.LastRedrawnPixels <= most, $"frame {frame}: {over.LastRedrawnPixels} pixels redrawn, {most} at most");
                var drawnOver = new uint[size];
                device.GetBackBufferData(drawnOver);
                whole.Draw(list, f.Runtime.Canvas, Color.Black, frame * 16);
                var drawnWhole = new uint[size];
                device.GetBackBufferData(drawnWhole);
                Assert.True(drawnWhole.AsSpan().SequenceEqual(drawnOver), $"frame {frame}: the pictures differ");
            }
        });
    }

    [DisplayFact]
    public void A_back_buffer_that_lost_the_last_frame_is_found_out_and_every_frame_is_drawn_whole()
    {
        var f = new Fixture();
        f.UI<Image>("Sky", new(0.5f, 0.5f), Vector2.Zero, new(1920, 1080)).sprite = new Sprite(Pattern("sky", 96, 54));
        var mover = f.UI<Image>("Mover", new(0f, 1f), new(100, -90), new(50, 50));
        mover.sprite = new Sprite(Pattern("mover", 10, 10));

        OnDevice(device =>
        {
            var size = device.PresentationParameters.BackBufferWidth * device.PresentationParameters.BackBufferHeight;
            void Frame(GpuRenderer renderer, int frame)
            {
                ((RectTransform)mover.transform).anchoredPosition = new Vector2(100 + 9 * frame, -90);
                f.Host.Step();
                renderer.Draw(f.Collector.Collect(), f.Runtime.Canvas, Color.Black, frame * 16);
            }
            // Frames presented by copying: the planted pixels come back, and frames are drawn over the last.
            using var copied = new GpuRenderer(device);
            for (var frame = 0; frame < 6; frame++)
            {
                Frame(copied, frame);
                copied.AfterFrame();
            }
            Assert.True(copied.DrawsOverLastFrame);

            // A swap that flips leaves something else behind: the probe finds it, and every frame is drawn whole.
            using var flipped = new GpuRenderer(device);
            for (var frame = 0; frame < 6; frame++)
            {
                Frame(flipped, frame);
                flipped.AfterFrame();
                device.Clear(Microsoft.Xna.Framework.Color.Magenta);
            }
            Frame(flipped, 6);
            Assert.False(flipped.DrawsOverLastFrame, "the lost frame went unnoticed");
            var shown = new uint[size];
            device.GetBackBufferData(shown);
            Assert.DoesNotContain(new Microsoft.Xna.Framework.Color(255, 0, 255).PackedValue, shown);
            Assert.Equal(size, flipped.LastRedrawnPixels);
        });
    }

    private static Texture Pattern(string name, int w, int h)
    {
        var t = new Texture(name, w, h);
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = 0xFF000000u | (uint)(i * 2654435761u & 0xFFFFFF);
        return t;
    }

    /// <summary>A square, empty but for a patterned disc of radius <paramref name="r"/> around (cx, cy) from its top-left.</summary>
    private static Texture Disc(string name, int side, float cx, float cy, float r)
    {
        var t = Pattern(name, side, side);
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
                if ((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) > r * r) t.Pixels[y * side + x] = 0;
        return t;
    }

    private static void OnDevice(Action<GraphicsDevice> test)
    {
        Exception? failure = null;
        using var game = new OneFrame(d =>
        {
            try { test(d); }
            catch (Exception e) { failure = e; }
        });
        game.RunOneFrame();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private sealed class OneFrame : Microsoft.Xna.Framework.Game
    {
        private readonly Action<GraphicsDevice> draw;

        public OneFrame(Action<GraphicsDevice> draw)
        {
            this.draw = draw;
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180 };
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime) => draw(GraphicsDevice);
    }
}
