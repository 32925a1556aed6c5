/*
 * Checks where things stand on the activities page. Pictures and the cat live in world space and
 * the arrows on the canvas, so both OnScreen overloads bring them to screen rectangles before
 * Overlap compares them. Reading order needs no such step and is checked on world X alone.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Tests.Menus;

/// <summary>On the activities page every picture can be seen whole: no arrow and no animal stands over one.</summary>
public sealed class ActivitiesPageLayoutTests
{
    private static Rect OnScreen(MenuWorld w, Rect world)
    {
        // The two corners may swap order on the way to the screen, depending on which way its axes
        // run, so smallest and largest are worked out again.
        var a = w.Runtime.Camera.WorldToScreen(world.Min);
        var b = w.Runtime.Camera.WorldToScreen(world.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static Rect OnScreen(MenuWorld w, Button b)
    {
        // The button's rectangle is in its own local space: it goes to the canvas first and from
        // there to the screen.
        var r = (RectTransform)b.transform;
        var a = w.Runtime.Canvas.CanvasToScreen(r.TransformPoint(r.rect.Min));
        var c = w.Runtime.Canvas.CanvasToScreen(r.TransformPoint(r.rect.Max));
        return Rect.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at X
    /// 10 and one starting at 10 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData("farsi")]
    [InlineData("arabic")]
    [InlineData("english")]
    public void No_arrow_or_animal_stands_over_an_activity_picture(string edition)
    {
        using var w = new MenuWorld(edition);
        // The cat is measured where it stands: a hop or a spin of its random idle play would move its box for a moment.
        var idle = w.Active.Find("World/ActivitiesPage/Cat")!;
        idle.GetComponent<AnimalView>()!.enabled = false;
        idle.GetComponent<Animator>()!.SetInteger("State", 0);
        w.TapUI(w.Scroller.goToNextSceneButton!);
        w.Settle();
        var pictures = w.Active.FindAll<GoToSceneButtonView>().Where(p => p.sceneIndex >= 2).ToList();
        // An empty list would let the loop below pass without checking anything; the arrows are
        // guarded the same way.
        Assert.NotEmpty(pictures);
        var cat = w.Active.Find("World/ActivitiesPage/Cat/Body")!.GetComponent<SpriteRenderer>()!;
        var arrows = new[] { w.Scroller.goToNextSceneButton!, w.Scroller.goToPrevSceneButton! }.Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(arrows);
        foreach (var p in pictures)
        {
            var picture = OnScreen(w, p.imageRenderer!.bounds);
            foreach (var arrow in arrows)
                Assert.False(Overlap(picture, OnScreen(w, arrow)), $"an arrow stands over picture {p.sceneIndex}");
            Assert.False(Overlap(picture, OnScreen(w, cat.bounds)), $"the cat stands over picture {p.sceneIndex}");
        }
    }

    [Theory]
    [InlineData("farsi", -1f)]
    [InlineData("english", 1f)]
    public void The_pictures_follow_the_reading_order(string edition, float forward)
    {
        using var w = new MenuWorld(edition);
        var x = w.Active.FindAll<GoToSceneButtonView>().ToDictionary(p => p.sceneIndex, p => p.transform.position.X);
        // Forward is -1 for Farsi, so picture 3 must lie to the left of picture 2. Equal positions
        // give a sign of 0 and fail in either edition.
        Assert.Equal(forward, MathF.Sign(x[3] - x[2]));
        Assert.Equal(forward, MathF.Sign(x[4] - x[3]));
    }
}
