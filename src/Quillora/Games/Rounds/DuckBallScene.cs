using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Games.Rounds;

/// <summary>
/// The ball toy: a duck ball waits on a stand at the front of a fenced field; when the finger leaves it, it is
/// thrown towards the back fence, bounces off the fences with a squeak and rolls to rest, and the round button
/// at the top right brings it back to the stand. The field is a 3D physics world drawn through a perspective
/// camera with flat sprites.
/// </summary>
public static class DuckBallScene
{
    public const string Name = SceneNames.DuckBallScene;

    /// <summary>Name of the ball's object, as the fences report it.</summary>
    public const string BallName = "DuckBall";

    public const string SqueakClip = "sounds/sfx/duck_squeak.ogg";
    public const string BounceClip = "sounds/sfx/ball_bounce.ogg";

    /// <summary>The toy's camera: a child's eye a little above the stand and behind it.</summary>
    public static DuckBallCamera CreateCamera() => new(new Vector3(0f, 2.3f, -4.2f), new Vector3(0f, 0.9f, 5f), 1150f);

    /// <summary>
    /// Standing and flying things take their order from DuckBallView.OrderAt, which is at most
    /// 10000 in front of the camera, and shadows on the grass use 100. The backdrop therefore stays
    /// negative, and the hedge at 20000 covers whatever passes behind it.
    /// </summary>
    public const int SkyOrder = -1000, HillOrder = -900, TreeOrder = -880, FieldOrder = -800, HedgeOrder = 20000;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new DuckBallAutoplayer());
    }

    public static void Build(Runtime rt)
    {
        AppRoot.Build(rt);
        rt.Camera.Position = Vector2.Zero;
        rt.Camera.BackgroundColor = Palette.Sky;
        var field = new DuckBallField();
        var cam = CreateCamera();

        var scenery = new GameObject(rt, "Scenery");
        BuildScenery(rt, scenery.transform, cam, field);
        BuildWalls(rt, field);

        var stand = MenuUi.WorldSprite(rt, "Stand", scenery.transform, rt.Camera.CanvasToWorld(cam.ToCanvas(field.Stand)), DuckBallArt.Stand(field.StandHeight), 0);
        var standDepth = cam.Depth(field.Stand + new Vector3(0f, 0f, -0.1f));
        stand.transform.localScale = Vector2.One * (cam.PixelsPerMetre(standDepth) / DuckBallArt.StandPixelsPerMetre);
        stand.sortingOrder = DuckBallView.OrderAt(standDepth);

        var (ball, body) = BuildBall(rt, cam, field);

        var canvas = new GameObject(rt, "Canvas", null, true);
        canvas.rectTransform!.Stretch();
        NavigationButtons.AddHome(canvas.transform);
        // The ball's button stands in the top corner opposite home, where reading ends.
        var rtl = rt.Services.Require<GameSettings>().IsRtl;
        var corner = new Vector2(rtl ? 0f : 1f, 1f);
        var at = new Vector2(rtl ? NavigationButtons.Inset : -NavigationButtons.Inset, -NavigationButtons.Inset);
        var halo = MenuUi.Picture("ResetHalo", canvas.transform, corner, at, new(300f, 300f), Shapes.GlowDot(300, Palette.Sun), NavigationButtons.Order - 1);
        halo.gameObject.AddComponent<HaloPulse>();
        var reset = MenuUi.Button("ResetButton", canvas.transform, corner, at, NavigationButtons.Size, Shapes.RoundButton(ButtonIcon.Retry, Palette.Ocean, (int)NavigationButtons.Size), NavigationButtons.Order);

        var controller = new GameObject(rt, "DuckBallSceneView");
        controller.AddComponent(new DuckBallSceneView { ball = ball, body = body, field = field, resetButton = reset, resetHalo = halo.gameObject });
    }

    private static void BuildScenery(Runtime rt, Transform parent, DuckBallCamera cam, DuckBallField field)
    {
        var sky = MenuUi.WorldSprite(rt, "Sky", parent, Vector2.Zero, Shapes.Sky(480, 270), SkyOrder);
        // The sky picture is 480 by 270 and stretched to the design canvas, so these divisors must
        // match the size passed above.
        sky.transform.localScale = new Vector2(Canvas.DesignWidth / 480f, Canvas.DesignHeight / 270f);
        MenuUi.WorldSprite(rt, "Sun", parent, new(-5.6f, 4.2f), PictureCache.Load("pictures/sun.svg", 200), SkyOrder + 10);
        MenuUi.WorldSprite(rt, "Cloud", parent, new(-3.2f, 4.3f), PictureCache.Load("pictures/cloud.svg", 200), SkyOrder + 20);
        MenuUi.WorldSprite(rt, "Cloud", parent, new(4.6f, 3.9f), PictureCache.Load("pictures/cloud.svg", 170), SkyOrder + 20);
        // Hills and trees stand beyond the back fence, their feet hidden behind it.
        var behind = rt.Camera.CanvasToWorld(cam.ToCanvas(new Vector3(0f, 0f, field.BackZ + 4f)));
        MenuUi.WorldSprite(rt, "Hills", parent, new(0f, behind.Y - 0.6f), Shapes.Hills(1920, 380), HillOrder);
        string[] trees = ["pictures/deciduous-tree.svg", "pictures/evergreen-tree.svg", "pictures/deciduous-tree.svg", "pictures/evergreen-tree.svg", "pictures/deciduous-tree.svg"];
        for (var i = 0; i < trees.Length; i++)
        {
            // Trees stand 3.25 m apart, nudged in turn 0.3 right and 0.2 left: x is -6.2, -3.45,
            // 0.3, 3.05 and 6.8.
            var x = -6.5f + i * 3.25f + (i % 2 == 0 ? 0.3f : -0.2f);
            var foot = rt.Camera.CanvasToWorld(cam.ToCanvas(new Vector3(x, field.BackHeight - 0.9f, field.BackZ + 1.5f)));
            MenuUi.WorldSprite(rt, "Tree", parent, foot + new Vector2(0f, 1.1f), PictureCache.Load(trees[i], i % 2 == 0 ? 240 : 210), TreeOrder);
        }
        MenuUi.WorldSprite(rt, "Field", parent, Vector2.Zero, DuckBallArt.Field(cam, field), FieldOrder);
        // At 100 canvas pixels to a world unit, DesignHeight / 200 is half the view's height, so
        // the hedge's centre lies 0.55 above the bottom edge.
        MenuUi.WorldSprite(rt, "Hedge", parent, new(0f, -Canvas.DesignHeight / 200f + 0.55f), DuckBallArt.Hedge(1980, 130), HedgeOrder);
    }

    /// <summary>The grass, the fences (the boundary that reports what hits it) and the stand, as static 3D shapes.</summary>
    private static void BuildWalls(Runtime rt, DuckBallField f)
    {
        // With a positive BackTilt the right end of the back fence is the farthest: 5.5 + 5.5 *
        // tan(9°), about 6.37 m. Grass and side fences are sized to reach it with 1 m to spare at
        // each end, so the corners stay closed.
        var far = f.BackZAt(f.HalfWidth);
        var depth = far - f.FrontZ;
        var midZ = (far + f.FrontZ) / 2f;
        // Fences reach far above what is drawn, so a high throw still comes back into the field.
        const float high = 12f, thick = 1f;
        // One metre thick and centred at -0.5, the box has its top at y = 0, the height that the
        // rolling test and the shadow take for the grass.
        Static(rt, "Grass", new(0f, -0.5f, midZ), new(2 * f.HalfWidth + 2, 1f, depth + 2), 0.8f, 0.45f, false);
        // The centre moves half the thickness along the fence's own turned normal, not along z, so
        // the front face still crosses x = 0 at BackZ.
        var back = Static(rt, "BackFence", new Vector3(0f, high / 2, f.BackZ) + Vector3.Transform(Vector3.UnitZ, f.BackRotation) * (thick / 2), new(2 * f.HalfWidth + 4, high, thick), 0.3f, 0.6f, true);
        back.rotation = f.BackRotation;
        Static(rt, "LeftFence", new(-f.HalfWidth - thick / 2, high / 2, midZ), new(thick, high, depth + 2), 0.3f, 0.6f, true);
        Static(rt, "RightFence", new(f.HalfWidth + thick / 2, high / 2, midZ), new(thick, high, depth + 2), 0.3f, 0.6f, true);
        Static(rt, "FrontHedge", new(0f, high / 2, f.FrontZ - thick / 2), new(2 * f.HalfWidth + 2, high, thick), 0.3f, 0.5f, true);
        Static(rt, "StandPost", f.Stand + new Vector3(0f, f.StandHeight / 2, 0f), new(0.18f, f.StandHeight, 0.18f), 0.4f, 0.3f, false);
        // The cup's top is at StandHeight (0.75 + 0.05 = 0.8), just touching the underside of a
        // ball at BallHome.
        Static(rt, "StandCup", f.Stand + new Vector3(0f, f.StandHeight - 0.05f, 0f), new(0.5f, 0.1f, 0.5f), 0.4f, 0.3f, false);
    }

    /// <summary>
    /// The boundary flag decides the sound: DuckBallView looks for DuckBallBoundary on what was hit
    /// and squeaks if it is there; otherwise it thumps, and only above its quietBump speed.
    /// </summary>
    private static BoxCollider3D Static(Runtime rt, string name, Vector3 centre, Vector3 size, float friction, float bounciness, bool boundary)
    {
        var go = new GameObject(rt, name);
        var box = go.AddComponent<BoxCollider3D>();
        box.size = size;
        box.center = centre;
        box.friction = friction;
        box.bounciness = bounciness;
        if (boundary) go.AddComponent<DuckBallBoundary>();
        return box;
    }

    private static (DuckBallBall Ball, Rigidbody3D Body) BuildBall(Runtime rt, DuckBallCamera cam, DuckBallField f)
    {
        var env = rt.Services.Require<AppEnvironment>();
        var group = new GameObject(rt, "DuckBallPieces");
        SpriteRenderer Piece(string name, Sprite sprite)
        {
            var r = new GameObject(rt, name, group.transform).AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            return r;
        }
        var shadow = Piece("Shadow", DuckBallArt.Shadow());

        var go = new GameObject(rt, BallName, group.transform);
        var body = go.AddComponent<Rigidbody3D>();
        body.mass = f.BallMass;
        body.position = f.BallHome;
        var sphere = go.AddComponent<SphereCollider3D>();
        sphere.radius = f.BallRadius;
        sphere.friction = 0.8f;
        sphere.bounciness = 0.6f;
        var ball = go.AddComponent(new DuckBallBall { rigidbody = body });
        var look = go.AddComponent<SpriteRenderer>();
        look.sprite = DuckBallArt.Ball();
        // The touch area is a little larger than the ball, for small fingers.
        go.AddComponent(new CircleCollider2D { radius = DuckBallArt.BallPictureRadius / 100f * 1.15f, isTrigger = true });

        var view = go.AddComponent(new DuckBallView
        {
            body = body,
            cam = cam,
            field = f,
            ballRenderer = look,
            face = Piece("Face", DuckBallArt.Face()),
            leftWing = Piece("LeftWing", DuckBallArt.Wing()),
            rightWing = Piece("RightWing", DuckBallArt.Wing()),
            tuft = Piece("Tuft", DuckBallArt.Tuft()),
            shadow = shadow,
            squeakSound = env?.LoadSceneClip(SqueakClip),
            bounceSound = env?.LoadSceneClip(BounceClip),
        });
        view.rightWing!.flipX = true;
        return (ball, body);
    }
}
