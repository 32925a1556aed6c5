/*
 * Pins what DrawCollector emits for sprites, images, groups and lines: order, position, scale,
 * origin, colour and culling. Each test builds a Fixture, adds components, steps the host and then
 * reads the collected items. Expected positions are in canvas pixels with zero at the centre, so
 * the 1920 by 1080 canvas ends at 960 and 540. World objects reach that space at 100 pixels per
 * unit.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Orders_by_layer_then_sorting_order_then_hierarchy()
    {
        var f = new Fixture();
        var img = f.UI<Image>("Panel", new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        img.sortingOrder = -50; // UI draws over the world whatever its order
        var sprite = Fixture.SolidSprite(10, 10, Color.White);
        foreach (var (name, order, x) in new[] { ("a", 2, -1f), ("b", 0, 0f), ("c", 2, 1f), ("d", -3, 2f) })
            f.World<SpriteRenderer>(name, new(x, 0)).Also(r => { r.sprite = sprite; r.sortingOrder = order; });
        f.Host.Step();
        var items = f.Collect();
        // d (-3) and b (0) come first; a and c tie at 2 and keep the order they were created in.
        Assert.Equal(["d", "b", "a", "c"], items.Where(i => i.Layer == DrawLayer.World).Select(i => NameAt(f, i)).ToArray());
        Assert.Equal(DrawLayer.UI, items[^1].Layer);
    }

    [Fact]
    public void World_sprites_map_through_the_camera_and_off_screen_ones_are_culled()
    {
        var f = new Fixture();
        var sprite = Fixture.SolidSprite(50, 20, Color.White, ppu: 50f);
        var r = f.World<SpriteRenderer>("s", new(2, 1));
        r.sprite = sprite;
        r.flipX = true;
        r.transform.localRotation = 90;
        // 40 units are 4000 canvas pixels from the centre, far past the edge at 960, so this
        // sprite must yield no item.
        f.World<SpriteRenderer>("far", new(40, 0)).sprite = sprite;
        f.Host.Step();
        var it = Assert.Single(f.Collect());
        Assert.Equal(new Vector2(200, 100), it.Position); // 100 canvas pixels per world unit
        Assert.Equal(new Vector2(-2, 2), it.Scale);        // 50 texture pixels per unit, flipped in x
        Assert.Equal(MathF.PI / 2, it.Rotation, 5);
        Assert.Equal(new Vector2(25, 10), it.Origin);
        Assert.True(r.isVisible);
        // Culling is also reported on the renderer, so isVisible must agree with the list.
        Assert.False(f.Runtime.Scenes.Active.Find("far")!.GetComponent<SpriteRenderer>()!.isVisible);
    }

    [Fact]
    public void Ui_images_sit_where_their_anchors_put_them()
    {
        var f = new Fixture();
        var img = f.UI<Image>("TopRight", new(1, 1), new(-250, -170), new(440, 280));
        img.sprite = Fixture.SolidSprite(110, 70, Color.White);
        var child = f.UI<Image>("Child", new(0, 0), new(20, 10), new(40, 40), img.transform);
        child.transform.localScale = new(2, 2);
        f.Host.Step();
        var items = f.Collect();
        // The anchor (1, 1) is the canvas corner (960, 540), and the offset gives 960 - 250 = 710
        // and 540 - 170 = 370.
        Assert.Equal(new Vector2(710, 370), items[0].Position);
        // The rectangle over the texture: 440 / 110 and 280 / 70 are both 4. The origin is in
        // texture pixels, here the middle of 110 by 70.
        Assert.Equal(new Vector2(4, 4), items[0].Scale);
        Assert.Equal(new Vector2(55, 35), items[0].Origin);
        // The child's anchor is its parent's lower-left corner.
        Assert.Equal(new Vector2(710 - 220 + 20, 370 - 140 + 10), items[1].Position);
        // The child's own scale counts as well: 40 times 2 is 80 canvas pixels.
        Assert.Equal(new Vector2(80 / 4f, 80 / 4f), items[1].Scale); // the white 4×4 stands in for no sprite
        // Bounds start at the lower-left corner and include the scale: the centre (510, 240) less
        // half of 80 gives (470, 200).
        Assert.Equal(new Rect(490 + 20 - 40, 230 + 10 - 40, 80, 80), child.bounds);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle()
    {
        var f = new Fixture();
        var img = f.UI<Image>("Wide", new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        img.sprite = Fixture.SolidSprite(200, 100, Color.White);
        img.preserveAspect = true;
        f.Host.Step();
        var it = Assert.Single(f.Collect());
        // The smaller of 300 / 200 and 300 / 100 wins, so neither side sticks out of the
        // rectangle.
        Assert.Equal(new Vector2(1.5f, 1.5f), it.Scale);     // 300 wide, 150 high
        Assert.Equal(new Vector2(100, 50), it.Origin);       // still centred on the pivot
    }

    [Fact]
    public void Canvas_groups_fade_everything_below_and_hide_it_at_zero()
    {
        var f = new Fixture();
        var panel = f.UI<Image>("Panel", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        // The group sits on the panel itself, so it fades the panel as well as what is below it.
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var inner = f.UI<Image>("Inner", new(0.5f, 0.5f), Vector2.Zero, new(10, 10), panel.transform);
        inner.color = new Color(1, 1, 1, 0.8f);
        group.alpha = 0.5f;
        f.Host.Step();
        var items = f.Collect();
        // The group's alpha multiplies each colour's own: 1 × 0.5 for the panel and 0.8 × 0.5 =
        // 0.4 for the inner image.
        Assert.Equal([0.5f, 0.4f], items.Select(i => MathF.Round(i.Color.A, 4)).ToArray());
        // No step is run in between: Collect must pick up the new alpha by itself.
        group.alpha = 0;
        Assert.Empty(f.Collect());
    }

    [Fact]
    public void Cross_fade_moves_the_drawn_alpha_over_scene_time_and_keeps_the_colour()
    {
        var f = new Fixture();
        var img = f.UI<Image>("Fading", new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        f.Host.Step();
        img.CrossFadeAlpha(0f, 0.5f);
        f.Host.StepSeconds(0.25f);
        var mid = Assert.Single(f.Collect()).Color.A;
        // Halfway through the fade alpha should be near 0.5; the range leaves room for time moving
        // in whole frames.
        Assert.InRange(mid, 0.4f, 0.6f);
        f.Host.StepSeconds(0.3f);
        // 0.25 + 0.3 seconds is past the end of the fade. The image still yields an item at alpha
        // 0, unlike one under a group at zero.
        Assert.Equal(0f, Assert.Single(f.Collect()).Color.A);
        // The fade is kept apart from color, so the colour set on the image survives it.
        Assert.Equal(1f, img.color.A);
    }

    [Fact]
    public void Lines_are_one_stretched_quad_per_segment_with_round_joints()
    {
        var f = new Fixture();
        var line = f.World<LineRenderer>("line", new(1, 0));
        line.useWorldSpace = false;
        line.SetPositions([new(0, 0), new(3, 0), new(3, 4)]);
        line.width = 0.2f;
        f.Host.Step();
        var items = f.Collect();
        Assert.Equal(3, items.Length); // two segments and the joint between them
        var first = items[0];
        Assert.Equal(new Vector2(100, 0), first.Position); // local points follow the object
        // Scale times source size is the drawn size, whatever texture the line uses: 3 units long
        // is 300 pixels, 0.2 wide is 20.
        Assert.Equal(300f, first.Scale.X * first.Source.Width, 3);
        Assert.Equal(20f, first.Scale.Y * first.Source.Height, 3);
        Assert.Equal(MathF.PI / 2, items[2].Rotation, 5);
        // The corner at local (3, 0) is world x 4, as the object stands at x 1.
        Assert.Equal(new Vector2(400, 0), items[1].Position);
        // World units: the points span x 1 to 4 and y 0 to 4, and half the width, 0.1, is added on
        // every side.
        Assert.Equal(new Rect(0.9f, -0.1f, 3.2f, 4.2f), Round(line.bounds));
    }

    /// <summary>
    /// Takes out float noise so that rectangles can be compared for equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    /// <summary>
    /// Finds an item's object by mapping its canvas position back to the world, so root sprites
    /// need distinct positions that survive the round trip; First throws when none matches.
    /// </summary>
    private static string NameAt(Fixture f, DrawItem it) =>
        f.Runtime.Scenes.Active.RootObjects.First(o => o.GetComponent<SpriteRenderer>() != null && o.transform.position == f.Runtime.Camera.CanvasToWorld(it.Position)).name;
}

internal static class Extensions
{
    /// <summary>
    /// Runs the action and hands the same object back, so a new component can be set up within one
    /// expression.
    /// </summary>
    public static T Also<T>(this T x, Action<T> a) { a(x); return x; }
}
