using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>
/// Lays out the main menu: a strip of pages under a bright sky. Page 0 holds the ferris wheel whose two cabins
/// lead to the letters; the activities page and the other-apps page follow when the catalog switches them on.
/// World objects of page i stand at x = i × one page width (−i in a right-to-left edition, whose pages run
/// leftwards), and the camera follows the strip.
/// </summary>
public static class MainScene
{
    public const string Name = SceneNames.MainScene;

    /// <summary>One page in world units.</summary>
    public const float PageWidth = Canvas.DesignWidth / 100f;

    /// <summary>Where the wheel's hub stands on page 0.</summary>
    public static readonly Vector2 Hub = new(0f, 1.0f);

    /// <summary>Distance from the hub to the point where a cabin hangs.</summary>
    public const float CabinRadius = 2.7f;

    /// <summary>The cabin's touch area below its hinge.</summary>
    public static readonly Vector2 CabinBoxSize = new(2.2f, 2.1f);

    public static readonly Vector2 CabinBoxOffset = new(0f, -1.9f);

    /// <summary>The first page that carries a halo on the arrow pointing to it.</summary>
    public const int HaloPage = 1;

    private const int OrderDialog = 200;

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime rt)
    {
        AppRoot.Build(rt);
        var catalog = rt.Services.Require<GameSettings>();
        if (catalog == null)
        {
            Log.Error("MainScene: no catalog");
            return;
        }
        rt.Camera.Position = Vector2.Zero;

        // Pages in order; a page switched off by the catalog is built after the reachable ones, hidden.
        catalog.TryGetBoolSetting(nameof(GameSettings.enableAdvancedGamesScene), out var advancedOn);
        catalog.TryGetBoolSetting(nameof(GameSettings.enableOtherAppsScene), out var otherAppsOn);
        var next = 1;
        var advancedPage = advancedOn ? next++ : -1;
        var otherAppsPage = otherAppsOn ? next++ : -1;
        var pageCount = next;
        if (advancedPage < 0) advancedPage = next++;
        if (otherAppsPage < 0) otherAppsPage = next++;

        // Which way page numbers grow on screen: leftwards for a right-to-left reader.
        var sign = catalog.IsRtl ? -1f : 1f;
        var world = new GameObject(rt, "World");
        BuildSky(rt, world.transform, next, sign);
        BuildWheel(rt, world.transform);
        AddAnimal(rt, world.transform, "Rabbit", "pictures/rabbit.svg", new(-6.6f, -3.2f), 1);
        AddAnimal(rt, world.transform, "Duck", "pictures/duck.svg", new(6.7f, -3.4f), 2);

        var activities = new GameObject(rt, "ActivitiesPage", world.transform);
        activities.transform.localPosition = new(sign * advancedPage * PageWidth, 0f);
        var playable = BuildActivities(rt, catalog, activities.transform);
        // Low in the corner, clear of the pictures' pedestals.
        AddAnimal(rt, activities.transform, "Cat", "pictures/cat.svg", new(-8.5f, -4.05f), 3);
        activities.AddComponent(new ShowEntityComponent { target = activities, key = nameof(GameSettings.enableAdvancedGamesScene) });

        var canvas = new GameObject(rt, "Canvas", null, true);
        canvas.rectTransform!.Stretch();
        var strip = GameObject.CreateUI("Strip", canvas.transform);
        strip.rectTransform!.Stretch();
        var otherApps = PageRect(strip.transform, "OtherAppsPage", sign * otherAppsPage);
        OtherAppsPanel.Build(otherApps.transform, catalog);
        var guard = GameObject.CreateUI("OtherAppsGuard", strip.transform);
        guard.AddComponent(new ShowEntityComponent { target = otherApps, key = nameof(GameSettings.enableOtherAppsScene) });

        // Arrows with their halos behind them; the halos mark the way to the activities page. The next arrow
        // sits on the side the pages come from and points there: right in English, left in Farsi and Arabic.
        Vector2 leftAnchor = new(0f, 0.5f), rightAnchor = new(1f, 0.5f), leftAt = new(140f, -60f), rightAt = new(-140f, -60f);
        var rtl = catalog.IsRtl;
        var prevHalo = Halo(canvas.transform, "PrevHalo", rtl ? rightAnchor : leftAnchor, rtl ? rightAt : leftAt);
        var nextHalo = Halo(canvas.transform, "NextHalo", rtl ? leftAnchor : rightAnchor, rtl ? leftAt : rightAt);
        var prev = MenuUi.Button("PrevButton", canvas.transform, rtl ? rightAnchor : leftAnchor, rtl ? rightAt : leftAt, 190f,
            Shapes.RoundButton(rtl ? ButtonIcon.Next : ButtonIcon.Previous, Palette.Grape, 190), 20);
        var nextButton = MenuUi.Button("NextButton", canvas.transform, rtl ? leftAnchor : rightAnchor, rtl ? leftAt : rightAt, 190f,
            Shapes.RoundButton(rtl ? ButtonIcon.Previous : ButtonIcon.Next, Palette.Grape, 190), 20);

        // The music switch in the top-right corner, and the settings button beside it.
        Services.MusicButtonView.Build(canvas.transform, new(1f, 1f), new(-NavigationButtons.Inset, -NavigationButtons.Inset), NavigationButtons.Size);
        Services.ParentArea.Build(canvas.transform, catalog, new(1f, 1f), new(-NavigationButtons.Inset - NavigationButtons.Size - 30f, -NavigationButtons.Inset), NavigationButtons.Size);

        // Who is playing, in the top corner away from the parents' buttons.
        // The sun of the sky steps aside for it, so the child's picture stands on clear sky.
        if (Profiles.ChildAvatarButton.Build(rt, canvas.transform, new(0f, 1f), new(NavigationButtons.Inset, -NavigationButtons.Inset), NavigationButtons.Size) != null
            && world.Find("Sun") is { } sun)
            sun.transform.localPosition = new Vector2(SunBesideAvatarX, sun.transform.localPosition.Y);

        var dialog = BuildExitDialog(canvas.transform, catalog, out var yes, out var no);

        strip.AddComponent(new SceneScroller
        {
            scrollDuration = 0.6f,
            goToNextSceneButton = nextButton,
            goToPrevSceneButton = prev,
            sceneCount = pageCount,
            nextSceneButtonObjects = nextHalo,
            prevSceneButtonObjects = prevHalo,
            haloSceneIndex = Math.Min(HaloPage, pageCount - 1),
            // The way to the activities page glows only when there is something on it to play.
            disableHalo = advancedOn && !playable,
            worldPageWidth = PageWidth,
            rightToLeft = rtl,
        });
        canvas.AddComponent<Progress.NextLetterGlow>();
        var menu = canvas.AddComponent(new MainSceneView { exitDialog = dialog, quitCancel = no, quitConfirm = yes });
        // The back key: the exit question when nothing else is open, which it closes again.
        dialog.AddComponent(new Scenes.BackClosable { close = no, order = OrderDialog });
        canvas.AddComponent(new Scenes.BackKeyTarget { back = menu.ShowExitDialog });
    }

    /// <summary>A page's rectangle at <paramref name="slot"/> page widths from page 0 (negative: to its left).</summary>
    private static GameObject PageRect(Transform strip, string name, float slot)
    {
        var go = GameObject.CreateUI(name, strip);
        var rt = go.rectTransform!;
        rt.anchorMin = new(slot, 0f);
        rt.anchorMax = new(slot + 1, 1f);
        rt.SetOffsets(Vector2.Zero, Vector2.Zero);
        return go;
    }

    private const float SunBesideAvatarX = -4.6f;

    /// <summary>Sky, clouds and hills over all pages; <paramref name="sign"/> −1 lays them out leftwards from page 0.</summary>
    private static void BuildSky(Runtime rt, Transform world, int pages, float sign)
    {
        var sky = MenuUi.WorldSprite(rt, "Sky", world, new(sign * (pages - 1) * PageWidth / 2f, 0f), MenuUi.StretchedSky(), -100);
        sky.transform.localScale = new(pages + 0.2f, 1.02f);
        MenuUi.WorldSprite(rt, "Sun", world, new(-7.4f, 3.9f), PictureCache.Load("pictures/sun.svg", 220), -90);
        for (var i = 0; i < pages * 3; i++)
        {
            // Three clouds per page, each page laid out alike, so page 0 looks the same in every edition.
            var x = sign * (i / 3) * PageWidth - PageWidth / 2f + (i % 3 + 0.5f) * PageWidth / 3f + (i % 2 == 0 ? 0.6f : -0.4f);
            var y = i % 3 == 0 ? 4.2f : i % 3 == 1 ? 3.3f : 4.5f;
            var cloud = MenuUi.WorldSprite(rt, "Cloud", world, new(x, y), PictureCache.Load("pictures/cloud.svg", 200), -85);
            cloud.transform.localScale = new(i % 2 == 0 ? 1f : 0.75f);
        }
        for (var p = 0; p < pages; p++)
            MenuUi.WorldSprite(rt, "Hills", world, new(sign * p * PageWidth, -Canvas.DesignHeight / 200f), Shapes.Hills(1920, 380), -50);
    }

    private static void BuildWheel(Runtime rt, Transform world)
    {
        MenuUi.WorldSprite(rt, "WheelStand", world, Hub + new Vector2(0f, 0.1f), MenuArt.Stand(440, 600), -20);

        var wheel = MenuUi.WorldSprite(rt, "FerrisWheel", world, Hub, MenuArt.Wheel(620), -10).gameObject;
        var body = wheel.AddComponent<Rigidbody2D>();
        body.useAutoMass = true;
        body.angularDrag = 0f;
        var rim = wheel.AddComponent<CircleCollider2D>();
        rim.radius = CabinRadius;
        rim.isTrigger = true;
        var pin = wheel.AddComponent<HingeJoint2D>();
        var view = wheel.AddComponent(new FerrisWheelView { rigidbody = body });
        pin.useMotor = true;
        // The motor's speed is that of the world relative to the wheel, so the wheel turns at its negation.
        pin.motor = new JointMotor2D(-view.rotationSpeed, 1e6f);

        Color[] colours = [Palette.Ocean, Palette.Tomato];
        for (var k = 0; k < 2; k++)
        {
            // Side by side at the start, so both choices are in reach at once.
            var angle = MathF.PI * (1 - k);
            var at = Hub + CabinRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var cabin = new GameObject(rt, "Cabin" + k, world);
            cabin.transform.localPosition = at;
            var cb = cabin.AddComponent<Rigidbody2D>();
            cb.useAutoMass = true;
            cb.angularDrag = 4f;
            var box = cabin.AddComponent<BoxCollider2D>();
            box.size = CabinBoxSize;
            box.offset = CabinBoxOffset;
            box.isTrigger = true;
            var hinge = cabin.AddComponent<HingeJoint2D>();
            hinge.connectedBody = body;
            MenuUi.WorldSprite(rt, "Gondola", cabin.transform, Vector2.Zero, MenuArt.Cabin(colours[k], 240, 300), 0);
            var icon = MenuUi.WorldSprite(rt, "Icon", cabin.transform, new(0f, -1.89f), null, 2);
            icon.color = Palette.Ink;
            MenuUi.WorldSprite(rt, "Badge", cabin.transform, new(0.92f, -0.95f), MenuArt.Badge(Palette.Sun, 84), 3);
            var number = MenuUi.WorldSprite(rt, "Number", cabin.transform, new(0.92f, -0.95f), null, 4);
            number.color = Palette.Ink;
            cabin.AddComponent(new CabinView { index = k, icon = icon, number = number, iconSize = 125 });
        }
    }

    /// <summary>World units from the page's middle to the outer edge of its corner pictures: the page arrows stand beyond.</summary>
    public const float ActivitiesHalfWidth = 6.9f;

    /// <summary>Lays out the activity pictures; true when at least one of them opens a scene.</summary>
    private static bool BuildActivities(Runtime rt, GameSettings catalog, Transform page)
    {
        var comingSoon = catalog.ComingSoon.sprite;
        var playable = false;
        // One picture per catalog entry after the two cabins, four to a row; a second row stands above the first.
        // More than eight share two rows, a little smaller, so every picture stays on the page.
        var count = Math.Max(4, catalog.cabinTextures.Length - 2);
        var perRow = count <= 8 ? 4 : (count + 1) / 2;
        var k = 4f / perRow;
        var rows = (count + perRow - 1) / perRow;
        // Wide rows are drawn closer together, so the corner pictures stay clear of the page arrows at the sides.
        var step = 3.7f * MathF.Max(k, 0.8f);
        if (perRow > 1) step = MathF.Min(step, (ActivitiesHalfWidth - 1.3f * k) / ((perRow - 1) / 2f));
        for (var i = 0; i < count; i++)
        {
            var index = 2 + i;
            var inRow = Math.Min(perRow, count - i / perRow * perRow);
            // In reading order: from the right in the right-to-left editions.
            var x = (catalog.IsRtl ? -1f : 1f) * (i % perRow - (inRow - 1) / 2f) * step;
            var y = rows == 1 ? -0.55f : 1.75f - i / perRow * 3.5f;
            MenuUi.WorldSprite(rt, "Pedestal", page, new(x, y - 1.55f * MathF.Max(k, 0.85f)), MenuArt.Pedestal(Palette.BrightAt(i * 2 + 1), (int)(300 * k), (int)(90 * k)), -5);
            var picture = MenuUi.WorldSprite(rt, "Activity" + index, page, new(x, y), null, 0);
            picture.gameObject.AddComponent(new GoToSceneButtonView { sceneIndex = index, imageRenderer = picture, pictureSize = (int)(260 * k) });
            if (MenuUi.HasExit(catalog, rt, Name, index))
            {
                var box = picture.gameObject.AddComponent<BoxCollider2D>();
                box.size = new(2.7f * k, 2.7f * k);
                playable = true;
            }
            else
            {
                // Not playable yet: a faded picture with an hourglass; a touch says "coming soon" and it shakes its head.
                picture.color = Color.White.WithAlpha(0.55f);
                if (comingSoon.Length > 0)
                    MenuUi.WorldSprite(rt, "ComingSoon", picture.transform, new(0.95f, 0.95f), PictureCache.Load(comingSoon, 110), 1);
                var box = picture.gameObject.AddComponent<BoxCollider2D>();
                box.size = new(2.7f * k, 2.7f * k);
                picture.GetComponent<GoToSceneButtonView>()!.comingSoon = true;
            }
        }
        return playable;
    }

    /// <summary>An idle animal with a hop, a wave and a spin, resting between them.</summary>
    private static void AddAnimal(Runtime rt, Transform parent, string name, string picture, Vector2 at, int seed)
    {
        var root = new GameObject(rt, name, parent);
        root.transform.localPosition = at;
        MenuUi.WorldSprite(rt, "Body", root.transform, Vector2.Zero, PictureCache.Load(picture, 230), 5);
        var animator = root.AddComponent<Animator>();
        animator.controller = AnimalController(name);
        root.AddComponent(new AnimalView { animator = animator, waitTimeMin = 1.5f + seed * 0.3f, waitTimeMax = 4.5f + seed * 0.5f, animationCount = 3 });
    }

    private static AnimatorController AnimalController(string name)
    {
        var c = new AnimatorController(name + "Idle").AddInt("State");
        var rest = c.AddState("Rest", new AnimationClip("Rest", 0.05f)
            .Position("Body", AnimationCurve.Constant(0, 0.05f, 0), AnimationCurve.Constant(0, 0.05f, 0))
            .Rotation("Body", AnimationCurve.Constant(0, 0.05f, 0))
            .Scale("Body", AnimationCurve.Constant(0, 0.05f, 1)));
        var hop = c.AddState("Hop", new AnimationClip("Hop", 1.0f)
            .Position("Body", AnimationCurve.Constant(0, 1f, 0), AnimationCurve.Polyline((0, 0), (0.2f, 0.8f), (0.4f, 0), (0.6f, 0.5f), (0.8f, 0), (1f, 0)))
            .Scale("Body", AnimationCurve.Constant(0, 1f, 1), AnimationCurve.Polyline((0, 1), (0.1f, 1.08f), (0.38f, 1f), (0.42f, 0.88f), (0.5f, 1.05f), (0.8f, 0.9f), (1f, 1)))
            .EndEvent(nameof(AnimalView.OnAnimationDone)));
        var wave = c.AddState("Wave", new AnimationClip("Wave", 1.4f)
            .Rotation("Body", AnimationCurve.Polyline((0, 0), (0.25f, 14), (0.6f, -14), (0.95f, 14), (1.25f, -8), (1.4f, 0)))
            .EndEvent(nameof(AnimalView.OnAnimationDone)));
        var spin = c.AddState("Spin", new AnimationClip("Spin", 1.1f)
            .Rotation("Body", AnimationCurve.EaseInOut(0, 0, 1.1f, 360))
            .Position("Body", AnimationCurve.Constant(0, 1.1f, 0), AnimationCurve.Polyline((0, 0), (0.55f, 0.45f), (1.1f, 0)))
            .EndEvent(nameof(AnimalView.OnAnimationDone)));
        c.AddAnyStateTransition(rest).WhenEquals("State", 0);
        c.AddAnyStateTransition(hop).WhenEquals("State", 1);
        c.AddAnyStateTransition(wave).WhenEquals("State", 2);
        c.AddAnyStateTransition(spin).WhenEquals("State", 3);
        return c;
    }

    private static GameObject Halo(Transform canvas, string name, Vector2 anchor, Vector2 at)
    {
        var img = MenuUi.Picture(name, canvas, anchor, at, new(300f, 300f), Shapes.GlowDot(300, Palette.Sun), 15);
        img.gameObject.AddComponent<HaloPulse>();
        return img.gameObject;
    }

    private static GameObject BuildExitDialog(Transform canvas, GameSettings catalog, out Button yes, out Button no)
    {
        var dialog = GameObject.CreateUI("ExitDialog", canvas);
        dialog.rectTransform!.Stretch();
        // A dimmed veil that catches every touch, so nothing behind the dialog reacts.
        var veil = MenuUi.Picture("Veil", dialog.transform, new(0.5f, 0.5f), Vector2.Zero, new(Canvas.DesignWidth, Canvas.DesignHeight), null, OrderDialog, true);
        veil.color = Palette.Ink.WithAlpha(0.55f);
        MenuUi.PictureLater("Frame", dialog.transform, new(0.5f, 0.5f), new(0f, 0f), new(1000f, 640f), () => Shapes.DialogFrame(1000, 640, Palette.Tangerine), OrderDialog + 1);
        var question = MenuUi.Rect("Question", dialog.transform, new(0.5f, 0.5f), new(0f, 150f), new(820f, 150f)).AddComponent<RtlText>();
        Core.Localization.EditionFit.Apply(question, catalog);
        question.text = catalog.TryGetLocalizedText(nameof(GameSettings.ExitDialogText), out var t) ? t.text : "";
        question.fontSize = 64;
        question.alignment = TextAnchor.MiddleCenter;
        question.color = Palette.Ink;
        question.sortingOrder = OrderDialog + 2;
        // Yes (leave) on the reading side's start, no (stay) beside it; both big enough for a small finger.
        var yesX = catalog.IsRtl ? 200f : -200f;
        yes = MenuUi.ButtonLater("ConfirmButton", dialog.transform, new(0.5f, 0.5f), new(yesX, -90f), 220f, () => MenuArt.CheckButton(220), OrderDialog + 3);
        no = MenuUi.ButtonLater("CancelButton", dialog.transform, new(0.5f, 0.5f), new(-yesX, -90f), 220f, () => Shapes.RoundButton(ButtonIcon.Close, Palette.Tomato, 220), OrderDialog + 3);
        return dialog;
    }
}
