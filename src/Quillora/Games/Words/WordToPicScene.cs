using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// Lays out the word-to-picture scene on the activity kit: two arrangements of three rockets on their launch pads
/// with three word cards each (a row of rockets over a row of cards; a staggered row beside a column of cards that
/// starts on the reader's side), the rockets' flames, engine sound and animations, and the showcase animation
/// that launches the rockets one after another.
/// </summary>
public static class WordToPicScene
{
    public const string Name = SceneNames.WordToPicScene;

    /// <summary>
    /// Back to front: pad 8 (BodyOrder - 2), flames 9, hull 10, picture 11, badge 12, badge word
    /// 13, card 20, card word 21. The gap before the cards keeps a dragged card in front of every
    /// part of a rocket, and the flames come out from behind the hull but over the pad.
    /// </summary>
    public const int FlameOrder = 9, BodyOrder = 10, PictureOrder = 11, BadgeOrder = 12, CardOrder = 20;

    /// <summary>Seconds into the showcase at which the first, second and third rocket lift off.</summary>
    public static readonly float[] LaunchTimes = [0.35f, 0.95f, 1.55f];

    /// <summary>Seconds the lift-off takes until the rocket is out of sight and its engine stops.</summary>
    public const float BlastoffSeconds = 3.2f;

    public const string EngineSound = "sounds/sfx/rocket_loop.ogg";

    /// <summary>The word card's size at its loose scale, in world units.</summary>
    public static readonly Vector2 CardSize = new(3.6f, 1.5f);

    public static void Register(Runtime runtime)
    {
        // The factory ignores its own argument and builds with the captured runtime. The
        // autoplayer is registered under the same name, so the two must change together.
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new WordToPicAutoplayer());
    }

    public static WordToPicSceneView Build(Runtime rt)
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Sunset, ShowPrevious = false, ShowRetry = false });
        // The rockets flying off are this activity's reward: the kit's star would stand in front of them.
        kit.Celebration.trophy?.gameObject.SetActive(false);
        var catalog = kit.Catalog;
        var rtl = catalog?.IsRtl ?? true;

        var view = kit.AddView<WordToPicSceneView>();
        view.animator!.controller = ViewAnimation();
        view.shipImages = WordGamesArt.Bodies();

        var engine = rt.Services.Require<AppEnvironment>().Resources.LoadClip(EngineSound);
        var rocketAnimation = RocketAnimation();
        var textSize = catalog != null && catalog.TryGetLocalizedText(nameof(GameSettings.WordToPicTextSize), out var size) ? size : null;
        var root = view.gameObject.transform;

        // A row of rockets over a row of cards, both in reading order, so the first card is where reading starts.
        view.layouts =
        [
            BuildLayout(rt, root, view, "RowLayout", catalog, textSize, engine, rocketAnimation,
                Mirror([new(-5.6f, 1.25f), new(0f, 1.25f), new(5.6f, 1.25f)], rtl),
                Mirror([new(-5.6f, -3.75f), new(0f, -3.75f), new(5.6f, -3.75f)], rtl)),
            // A column of cards on the side where reading starts, the rockets staggered beside it.
            BuildLayout(rt, root, view, "ColumnLayout", catalog, textSize, engine, rocketAnimation,
                Mirror([new(-1.9f, 1.1f), new(2.5f, 0.35f), new(6.8f, 0.9f)], rtl),
                Mirror([new(-6.9f, 2.1f), new(-6.9f, 0.05f), new(-6.9f, -2.0f)], rtl)),
        ];
        var player = new WordToPicAutoplayer();
        player.Begin();
        ScreenshotPlay.AddIfAsked(rt, view.gameObject, r => player.Tick(r, pressNext: false));
        return view;
    }

    /// <summary>
    /// Flips the x of each point in place and returns the same array, so callers must pass a fresh
    /// one: a shared array would flip back on the next build. The order is kept, which is what
    /// moves the start of reading: card 0 of the row goes from x = -5.6 to 5.6 and is then the
    /// rightmost.
    /// </summary>
    private static Vector2[] Mirror(Vector2[] points, bool rtl)
    {
        if (!rtl) return points;
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(-points[i].X, points[i].Y);
        return points;
    }

    /// <summary>
    /// Creates the rockets and cards of one arrangement under their own parent. The index fixes
    /// only the place and a card's rim colour; no card is tied to a rocket here. The view's layouts
    /// are assigned only after both calls have returned.
    /// </summary>
    private static WordToPicSceneView.Layout BuildLayout(Runtime rt, Transform root, WordToPicSceneView view, string name, GameSettings? catalog,
        LocalizedText? textSize, AudioClip? engine, AnimatorController rocketAnimation, Vector2[] rockets, Vector2[] cards)
    {
        var parent = new GameObject(rt, name, root);
        var layout = new WordToPicSceneView.Layout
        {
            parent = parent,
            images = new WordToPicImageView[rockets.Length],
            texts = new WordToPicTextView[cards.Length],
        };
        for (var i = 0; i < rockets.Length; i++) layout.images[i] = BuildRocket(rt, parent.transform, "Rocket" + i, rockets[i], engine, rocketAnimation);
        for (var i = 0; i < cards.Length; i++) layout.texts[i] = BuildCard(rt, parent.transform, "Card" + i, cards[i], view, catalog, textSize, i);
        return layout;
    }

    /// <summary>
    /// Splits a rocket in two: the root keeps the pad, colliders, sound and animator, while the
    /// child "Body" carries all that flies. The clips move only "Body", so the pad and the drop
    /// zone stay put during a lift-off.
    /// </summary>
    private static WordToPicImageView BuildRocket(Runtime rt, Transform parent, string name, Vector2 at, AudioClip? engine, AnimatorController animation)
    {
        var rocket = new GameObject(rt, name, parent);
        rocket.transform.localPosition = at;
        // The art is drawn at 100 pixels per world unit, so 270 x 470 pixels become 2.7 x 4.7
        // units.
        var bodyHeight = WordGamesArt.RocketHeight / 100f;
        var bodyWidth = WordGamesArt.RocketWidth / 100f;

        Menus.MenuUi.WorldSprite(rt, "Pad", rocket.transform, new Vector2(0f, -bodyHeight / 2f + 0.05f), WordGamesArt.Pad(), BodyOrder - 2);

        // The clips in RocketAnimation find this object by the name "Body"; renaming it here alone
        // would leave the rocket motionless.
        var body = new GameObject(rt, "Body", rocket.transform);
        // Hull and picture start without a sprite; they are filled later through ShipImage and
        // Image.
        var ship = Menus.MenuUi.WorldSprite(rt, "Ship", body.transform, Vector2.Zero, null, BodyOrder);
        var picture = Menus.MenuUi.WorldSprite(rt, "Picture", body.transform, new Vector2(0f, WordGamesArt.PortholeRise / 100f), null, PictureOrder);

        // The nozzle ends 227 pixels below the centre (470 / 2 - 8), so both flames start at y =
        // -2.27.
        var nozzle = new Vector2(0f, -WordGamesArt.NozzleDrop / 100f);
        var full = Flame(rt, body.transform, "Flame", nozzle, big: true);
        var small = Flame(rt, body.transform, "IdleFlame", nozzle, big: false);

        // The word's badge on the hull, under the porthole: where the card glides to.
        var badgeAt = new Vector2(0f, -0.95f);
        // A child of "Body", so the badge rises with the rocket.
        var container = new GameObject(rt, "TextContainer", body.transform);
        container.transform.localPosition = badgeAt;
        Menus.MenuUi.WorldSprite(rt, "Badge", container.transform, Vector2.Zero, WordGamesArt.WordBadge(), BadgeOrder);
        var label = new GameObject(rt, "Word", container.transform).AddComponent<RtlText>();
        label.fontSize = 54f;
        label.fontStyle = FontStyle.Bold;
        label.color = Palette.Ink;
        label.sortingOrder = BadgeOrder + 1;

        // The drop zone covers the whole rocket but sits at the badge, so a taken card glides there.
        var zone = new GameObject(rt, "DropZone", rocket.transform);
        zone.transform.localPosition = badgeAt;
        // The offset undoes the zone's own shift: the zone sits at y = -0.95 and the box is moved
        // up by 0.95, which centres it on the rocket. If badgeAt changes, both follow.
        var drop = zone.AddComponent(new BoxCollider2D { size = new Vector2(bodyWidth * 0.85f, bodyHeight * 0.9f), offset = -badgeAt, isTrigger = true });

        // The whole rocket answers a tap with its word.
        rocket.AddComponent(new BoxCollider2D { size = new Vector2(bodyWidth * 0.8f, bodyHeight * 0.95f), isTrigger = true });
        var source = rocket.AddComponent<AudioSource>();
        source.clip = engine;
        // The sound repeats until EngineStop is called by a clip event or by Reset.
        source.loop = true;
        source.volume = 0.45f;
        // Must sit on the rocket root: "Body" is looked up below it, and the clip events name
        // methods of the WordToPicImageView added to this same object.
        var animator = rocket.AddComponent<Animator>();
        animator.controller = animation;
        // The references are set before the component is added, so its Awake already finds
        // textWidget when it applies the edition's font.
        return rocket.AddComponent(new WordToPicImageView
        {
            shipWidget = ship,
            imageWidget = picture,
            textCollider = drop,
            particleSystem = full,
            particleSystemSmall = small,
            animator = animator,
            textContainer = container,
            textWidget = label,
            audioSource = source,
        });
    }

    /// <summary>
    /// Makes one of the two flames. Neither starts by itself; EngineTurnOn and EngineStart play
    /// them.
    /// </summary>
    private static ParticleSystem Flame(Runtime rt, Transform body, string name, Vector2 at, bool big)
    {
        var go = new GameObject(rt, name, body);
        go.transform.localPosition = at;
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        ps.sprite = WordGamesArt.Puff();
        // Left behind in the world, so a rising rocket draws a trail.
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.sortingOrder = FlameOrder;
        // Points the jet down, out of the nozzle.
        ps.direction = -90f;
        if (big)
        {
            // At 110 puffs a second living at most 0.7 s, about 77 exist at once, well under the
            // cap of 160. Raising the rate or lifetime past that cap would thin the flame. Puffs
            // grow and fade to clear grey, like smoke.
            ps.rateOverTime = 110f;
            ps.maxParticles = 160;
            ps.coneAngle = 14f;
            ps.shapeRadius = 0.12f;
            ps.startSpeed = (3.5f, 6.5f);
            ps.startLifetime = (0.35f, 0.7f);
            ps.startSize = (0.55f, 0.9f);
            ps.sizeOverLifetime = (0.8f, 2.4f);
            ps.colorOverLifetime = new Gradient((0f, Palette.Cream), (0.15f, Palette.Sun), (0.45f, Palette.Tangerine),
                (0.75f, Palette.Tomato.WithAlpha(0.6f)), (1f, Color.FromHex("#9A9AAA").WithAlpha(0f)));
        }
        else
        {
            // About 11 puffs at once (34 x 0.32). These shrink instead of growing, which keeps the
            // idle flame short and close to the nozzle.
            ps.rateOverTime = 34f;
            ps.maxParticles = 40;
            ps.coneAngle = 10f;
            ps.shapeRadius = 0.06f;
            ps.startSpeed = (1.2f, 2.2f);
            ps.startLifetime = (0.18f, 0.32f);
            ps.startSize = (0.3f, 0.45f);
            ps.sizeOverLifetime = (1f, 0.4f);
            ps.colorOverLifetime = new Gradient((0f, Palette.Cream), (0.4f, Palette.Sun), (1f, Palette.Tangerine.WithAlpha(0f)));
        }
        return ps;
    }

    private static WordToPicTextView BuildCard(Runtime rt, Transform parent, string name, Vector2 at, WordToPicSceneView view, GameSettings? catalog,
        LocalizedText? textSize, int i)
    {
        var card = new GameObject(rt, name, parent);
        card.transform.localPosition = at;
        // The face is drawn at 360 x 150 pixels, which is CardSize at 100 pixels per unit, so the
        // picture and the touch box cover the same area. The rim colour indexes are 1, 4 and 7,
        // the same in both layouts.
        var face = Menus.MenuUi.WorldSprite(rt, "Face", card.transform, Vector2.Zero, WordGamesArt.WordCard(Palette.BrightAt(i * 3 + 1), (int)(CardSize.X * 100), (int)(CardSize.Y * 100)), CardOrder);
        var label = new GameObject(rt, "Word", card.transform).AddComponent<RtlText>();
        label.fontSize = 64f;
        label.fontStyle = FontStyle.Bold;
        label.color = Palette.Ink;
        label.sortingOrder = CardOrder + 1;
        if (catalog != null)
        {
            // The catalog's own text size takes precedence; without a catalog the label keeps the
            // settings above.
            if (textSize != null) LocalizedTextComponent.Apply(label, textSize, catalog);
            else EditionFit.Apply(label, catalog);
        }

        var touch = new GameObject(rt, "Touch", card.transform);
        var box = touch.AddComponent(new BoxCollider2D { size = CardSize, isTrigger = true });
        // At matchedScale a card measures 1.08 x 0.45 units, small enough to vanish into the 2.5 x
        // 0.96 badge it glides to.
        return touch.AddComponent(new WordToPicTextView
        {
            textWidget = label,
            layers = [face, label],
            restingOrder = CardOrder,
            textCollider = box,
            sceneView = view,
            speed = 16f,
            scaleSpeed = 2.6f,
            unmatchedScale = 1f,
            matchedScale = 0.3f,
            targetScale = 1f,
            dragOffestThreshold = 0.04f,
        });
    }

    /// <summary>
    /// The rocket's animation: landing on its pad with a small flame (idle), a hop and a rumble once its word has
    /// arrived (started, idle flame), and the lift-off with the full flame and the engine sound (blastoff).
    /// </summary>
    public static AnimatorController RocketAnimation()
    {
        const string p = WordToPicImageView.StateParameter;
        var c = new AnimatorController("Rocket").AddInt(p, (int)WordToPicImageView.State.IDLE);
        // The body drops from 9 units up, dips to -0.05 at 0.85 s, where the flame goes out, and
        // squashes briefly before standing upright. The constant x and rotation curves clear
        // whatever tilt or sway the previous state left.
        var landing = c.AddState("Idle", new AnimationClip("Landing", 0.9f)
            .Position("Body", AnimationCurve.Constant(0f, 0.9f, 0f), AnimationCurve.Polyline((0f, 9f), (0.7f, 0.35f), (0.85f, -0.05f), (0.9f, 0f)))
            .Rotation("Body", AnimationCurve.Constant(0f, 0.9f, 0f))
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (0.85f, 1f), (0.9f, 1f)), AnimationCurve.Polyline((0f, 1.04f), (0.8f, 1f), (0.87f, 0.93f), (0.9f, 1f)))
            .Event(0.02f, nameof(WordToPicImageView.EngineTurnOn))
            .Event(0.85f, nameof(WordToPicImageView.EngineStop)));
        // The hop peaks at 0.3 units and lands at 0.36 s. Position and scale end at rest, so
        // Rumble can take over without a jump.
        var started = c.AddState("Started", new AnimationClip("Ignition", 0.6f)
            .Position("Body", AnimationCurve.Constant(0f, 0.6f, 0f), AnimationCurve.Polyline((0f, 0f), (0.18f, 0.3f), (0.36f, 0f), (0.6f, 0f)))
            .Scale("Body", AnimationCurve.Polyline((0f, 1f), (0.1f, 1.06f), (0.36f, 0.96f), (0.6f, 1f)), AnimationCurve.Polyline((0f, 1f), (0.1f, 0.92f), (0.36f, 1.05f), (0.6f, 1f)))
            .Event(0.05f, nameof(WordToPicImageView.EngineTurnOn)));
        // Starts and ends at zero so the loop has no seam. It has no events: the idle flame lit by
        // Ignition keeps burning.
        var running = c.AddState("Running", new AnimationClip("Rumble", 0.5f, loop: true)
            .Position("Body", AnimationCurve.Polyline((0f, 0f), (0.125f, 0.025f), (0.375f, -0.025f), (0.5f, 0f)), AnimationCurve.Constant(0f, 0.5f, 0f))
            .Rotation("Body", AnimationCurve.Polyline((0f, 0f), (0.125f, 1.2f), (0.375f, -1.2f), (0.5f, 0f))));
        // The body shakes and dips for 0.6 s, then climbs 14 units. The last event sits at the
        // clip's very end, so the flame and sound run for the whole flight.
        var blastoff = c.AddState("Blastoff", new AnimationClip("Blastoff", BlastoffSeconds)
            .Position("Body", AnimationCurve.Constant(0f, BlastoffSeconds, 0f),
                AnimationCurve.Polyline((0f, 0f), (0.3f, -0.12f), (0.6f, 0.1f), (1.2f, 1.2f), (1.9f, 4.2f), (2.6f, 9f), (BlastoffSeconds, 14f)))
            .Rotation("Body", AnimationCurve.Polyline((0f, 0f), (0.15f, 1.5f), (0.3f, -1.5f), (0.45f, 1f), (0.6f, 0f), (BlastoffSeconds, 0f)))
            .Scale("Body", AnimationCurve.Constant(0f, BlastoffSeconds, 1f))
            .Event(0f, nameof(WordToPicImageView.EngineStart))
            .Event(BlastoffSeconds, nameof(WordToPicImageView.EngineStop)));
        c.defaultState = landing;
        // Needs no parameter: the rumble follows once Ignition has played through, after 0.6 s.
        started.AddTransition(running).HasExitTime(1f);
        // Idle and Blastoff can be reached from each other state. A state is not linked to itself,
        // because the parameter keeps its value and would restart the clip.
        foreach (var from in new[] { landing, started, running, blastoff })
        {
            if (from != landing) from.AddTransition(landing).WhenEquals(p, (int)WordToPicImageView.State.IDLE);
            if (from != blastoff) from.AddTransition(blastoff).WhenEquals(p, (int)WordToPicImageView.State.BLASTOFF);
        }
        // Only Idle and Blastoff lead to Started. The parameter still reads STARTED while Running
        // plays, so a link from there would repeat the hop over and over.
        landing.AddTransition(started).WhenEquals(p, (int)WordToPicImageView.State.STARTED);
        blastoff.AddTransition(started).WhenEquals(p, (int)WordToPicImageView.State.STARTED);
        return c;
    }

    /// <summary>The scene view's animation: the three phases, the showcase launching the rockets one after another.</summary>
    public static AnimatorController ViewAnimation()
    {
        var launch = new AnimationClip("Launch", LaunchTimes[^1] + 0.1f)
            .Event(LaunchTimes[0], nameof(WordToPicSceneView.LaunchRocket1))
            .Event(LaunchTimes[1], nameof(WordToPicSceneView.LaunchRocket2))
            .Event(LaunchTimes[2], nameof(WordToPicSceneView.LaunchRocket3));
        return SceneViewBase.CreateViewController("WordToPic", showcaseClip: launch);
    }
}
