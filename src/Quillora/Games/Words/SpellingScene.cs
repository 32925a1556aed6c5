/*
 * Assembles the spelling activity's scene in code and hands back a view whose fields point at the
 * built objects. `Register` stores a factory under the scene's name, and that factory calls
 * `Build`, which creates the shared activity kit, adds the view and then fills it with the track,
 * train, loose pieces and word. Animation clips reach the pieces by object path, so the names and
 * nesting chosen in `BuildPieces` must agree with the paths in `ViewAnimation` and
 * `PulseAnimation`. The train is a chain: each wagon is sprung to the vehicle built just before
 * it, starting from the locomotive, so vehicles are created front to back.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// Lays out the spelling train on the activity kit: the word's picture and its written word at the top, the track
/// across the middle with the train waiting off the right edge, and the letter pieces lying below.
/// </summary>
public static class SpellingScene
{
    /// <summary>
    /// Key for both the scene factory and its autoplayer; `Register` uses it twice so that the two
    /// stay paired.
    /// </summary>
    public const string Name = SceneNames.SpellingScene;

    /// <summary>The longest word the train carries.</summary>
    public const int WagonCount = 6;

    /// <summary>World y of the rail's top.</summary>
    public const float RailY = -1.15f;

    /// <summary>Space between two vehicles, world units.</summary>
    public const float Gap = 0.34f;

    /// <summary>Where the locomotive's left edge waits, just off the right edge of the screen.</summary>
    public const float StartLeftEdge = 10.2f;

    /// <summary>Where the loose pieces lie, in world units; a shorter word uses the first ones, which lie apart.</summary>
    public static readonly Vector2[] PiecePlaces =
    [
        new(-1.2f, -3.55f), new(3.6f, -3.85f), new(-6.0f, -3.7f), new(6.0f, -3.6f), new(1.2f, -4.0f), new(-3.6f, -3.95f),
    ];

    /// <summary>Where the celebration's star stands, on the design canvas.</summary>
    public static readonly Vector2 CelebrationStarCentre = new(0f, 20f);

    /// <summary>
    /// Drawing order, back to front: track 5, couplings 8, vehicles 10, smoke 12, wagon letters 14.
    /// Couplings stay below the vehicles so that their ends tuck behind the bodies, and a letter
    /// stays readable when smoke drifts over its wagon.
    /// </summary>
    public const int TrackOrder = 5, VehicleOrder = 10, CouplingOrder = 8, SmokeOrder = 12, WagonLetterOrder = 14;

    /// <summary>Sizes of the pieces: the tile's side, and the scales loose and on a wagon.</summary>
    public const int TilePixels = 140;
    /// <summary>
    /// `MatchedScale` is used twice, for a matched piece and for the letter drawn on a wagon, so
    /// both shrink by the same factor.
    /// </summary>
    public const float UnmatchedScale = 1f, MatchedScale = 0.82f;

    /// <summary>
    /// Physics of the toy: masses (kg), damping, springs and forces. The locomotive carries the damping and the
    /// wagons roll freely, so the couplings carry only what the wagons' mass asks while speeding up or slowing
    /// down, and the train does not stretch like an accordion at full speed.
    /// </summary>
    public const float LocomotiveMass = 6f, WagonMass = 0.6f, LocomotiveDamping = 8f, WagonDamping = 0f, SpringFrequency = 12f, SpringDamping = 1f;
    public const float MovementForce = 450f, MinForce = 30f;

    /// <summary>
    /// Registers how to make the scene and its autoplayer without building either one here. The
    /// factory ignores the argument it is given and uses the captured runtime.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new SpellingSceneAutoplayer());
    }

    /// <summary>
    /// Builds the whole scene and returns its view. Train and pieces hang below the view's own
    /// transform, while the picture and sign go on the kit's HUD, so the first two are placed in
    /// world units and the others in canvas pixels.
    /// </summary>
    public static SpellingSceneView Build(Runtime rt)
    {
        // Every round draws a new word, so the celebration offers only the way on.
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions { Theme = SceneTheme.Meadow, ShowPrevious = false, ShowRetry = false });
        // The kit's catalog comes first, then the application's. The result may still be null,
        // which `BuildWord` accepts by laying the word out left to right.
        var catalog = kit.Catalog ?? rt.Services.Require<AppEnvironment>().Catalog;
        // The celebration's star and sunburst sit a little lower and smaller, clear of the word's sign.
        kit.Celebration.trophy?.Place(new Vector2(0.5f, 0.5f), CelebrationStarCentre, new Vector2(320f, 320f));
        // The rays are placed in world space and the star on the canvas, at 100 canvas pixels to a
        // world unit: (0, 20) becomes (0, 0.2), which keeps the two concentric.
        if (kit.Celebration.rays != null) kit.Celebration.rays.transform.position = CelebrationStarCentre / 100f;
        var view = kit.AddView<SpellingSceneView>();
        view.animator!.controller = ViewAnimation();
        var root = view.transform;

        // 2000 pixels at 100 per unit make a track 20 units long, from x = -10 to 10. Its pivot is
        // on the rail's top and the vehicles' pivots are at their wheel bottoms, so giving them
        // all `RailY` stands the train on the rail.
        var track = new GameObject(rt, "Track", root).AddComponent<SpriteRenderer>();
        track.sprite = SpellingArt.Track(2000);
        track.sortingOrder = TrackOrder;
        track.transform.position = new Vector2(0f, RailY);

        view.trainView = BuildTrain(rt, root);
        view.letterViews = BuildPieces(rt, root);
        BuildWord(kit, view, catalog);
        return view;
    }

    private static AnimatorController ViewAnimation()
    {
        // The loose letters' tiles hop once as the round begins (the tiles, so the touch areas keep their size);
        // then the train is called in.
        var start = new AnimationClip("PlayStart", 0.5f);
        // The hop ends at 0.45 s and the clip at 0.5 s, so the tiles are back at scale 1 shortly
        // before the end event fires.
        var hop = AnimationCurve.Polyline((0f, 1f), (0.15f, 1.12f), (0.3f, 0.96f), (0.45f, 1f));
        // The path starts at the view and must match the object names given in `BuildPieces`.
        // Renaming or re-nesting one of those objects there would leave this curve without its
        // tile.
        for (var i = 0; i < PiecePlaces.Length; i++) start.Scale("Letters/Piece " + i + "/Touch/Pictures/Tile", hop);
        return SceneViewBase.CreateViewController("SpellingScene", start.EndEvent(nameof(SpellingSceneView.OnPlayStartAnimationDone)));
    }

    /// <summary>
    /// Gives a vehicle its physics body. Without gravity nothing has to hold the train up on the
    /// rail, and with rotation frozen a coupling that pulls away from the body's centre cannot tip
    /// the vehicle.
    /// </summary>
    private static Rigidbody2D Body(GameObject go, float mass, float damping, bool kinematic)
    {
        var body = go.AddComponent(new Rigidbody2D
        {
            bodyType = kinematic ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic,
            gravityScale = 0f,
            freezeRotation = true,
            drag = damping,
        });
        body.mass = mass;
        return body;
    }

    /// <summary>
    /// Adds an empty marker at coupling height, `x` units from the vehicle's middle. As a child it
    /// travels with the vehicle, so a coupling line can follow it.
    /// </summary>
    private static Transform Hitch(GameObject vehicle, string name, float x)
    {
        var hitch = new GameObject(vehicle.runtime, name, vehicle.transform);
        hitch.transform.localPosition = new Vector2(x, SpellingArt.HitchHeight);
        return hitch.transform;
    }

    /// <summary>
    /// Builds the locomotive and `WagonCount` wagons in a row to the right, off screen. With
    /// half-lengths of 1.45 and 1 and a gap of 0.34, the locomotive's middle is at x = 11.65, the
    /// first wagon's at 14.44, and each further wagon 2.34 beyond, up to 26.14 for the sixth.
    /// </summary>
    private static SpellingSceneTrainView BuildTrain(Runtime rt, Transform parent)
    {
        var trainObject = new GameObject(rt, "Train", parent);
        var train = trainObject.AddComponent<SpellingSceneTrainView>();
        var pxToWorld = 1f / SpellingArt.PixelsPerUnit;
        var locoHalf = SpellingArt.LocomotiveWidth * 0.5f * pxToWorld;
        var wagonHalf = SpellingArt.WagonWidth * 0.5f * pxToWorld;

        var locoObject = new GameObject(rt, "Locomotive", trainObject.transform);
        var locoX = StartLeftEdge + locoHalf;
        locoObject.transform.position = new Vector2(locoX, RailY);
        var locoSprite = locoObject.AddComponent<SpriteRenderer>();
        locoSprite.sprite = SpellingArt.Locomotive(Palette.Ocean);
        locoSprite.sortingOrder = VehicleOrder;
        // The pivot is on the rail, so the box is lifted by about half the vehicle's height to
        // cover the picture. As a trigger it detects overlaps without pushing other bodies.
        locoObject.AddComponent(new BoxCollider2D
        {
            isTrigger = true,
            size = new Vector2(SpellingArt.LocomotiveWidth * pxToWorld * 0.95f, SpellingArt.LocomotiveHeight * pxToWorld * 0.9f),
            offset = new Vector2(0f, SpellingArt.LocomotiveHeight * pxToWorld * 0.47f),
        });
        // The locomotive starts kinematic, so neither forces nor the springs of the wagons behind
        // it move it while it waits; the wagons are dynamic from the start.
        var locoBody = Body(locoObject, LocomotiveMass, LocomotiveDamping, kinematic: true);
        var smokeObject = new GameObject(rt, "Smoke", locoObject.transform);
        smokeObject.transform.localPosition = SpellingArt.ChimneyTop;
        var smoke = smokeObject.AddComponent(new ParticleSystem { playOnAwake = false });
        smoke.sprite = Shapes.GlowDot(64, Palette.Cloud);
        // Puffs live in world space, so they stay behind in the air as the locomotive drives on
        // instead of riding along with the chimney.
        smoke.simulationSpace = ParticleSimulationSpace.World;
        smoke.sortingOrder = SmokeOrder;
        smoke.maxParticles = 80;
        smoke.direction = 90f;
        smoke.coneAngle = 25f;
        smoke.startSpeed = (0.9f, 1.5f);
        smoke.startLifetime = (1.2f, 1.8f);
        smoke.startSize = (0.55f, 0.8f);
        smoke.sizeOverLifetime = (0.7f, 2.3f);
        smoke.rotationSpeed = (-60f, 60f);
        smoke.shapeRadius = 0.06f;
        smoke.gravity = new Vector2(0.35f, 0.25f);
        smoke.colorOverLifetime = new Gradient((0f, Color.White), (0.6f, Color.White.WithAlpha(0.8f)), (1f, Color.White.WithAlpha(0f)));
        var locomotive = locoObject.AddComponent(new SpellingSceneLocomotiveView
        {
            rigidbody = locoBody,
            renderer = locoSprite,
            smoker = smoke,
            movementForce = MovementForce,
            minForce = MinForce,
            smokeLevels = [3, 5, 7, 9, 12, 15, 20],
            // Full pull for the first half of the way, easing off to nothing at the stop (the least force remains).
            forceCurve = AnimationCurve.Polyline((0f, 0f), (0.32f, 1f), (1f, 1f)),
            whistleSound = rt.Services.Require<AppEnvironment>().LoadSceneClip("sounds/sfx/train_whistle.ogg"),
            puffSound = rt.Services.Require<AppEnvironment>().LoadSceneClip("sounds/sfx/chimney_puff.ogg"),
        });
        train.locomotive = locomotive;

        var wagons = new SpellingSceneWagonView[WagonCount];
        // These three describe the vehicle ahead: its body, its rear marker and that marker's
        // local x. They begin with the locomotive (1.45) and pass to each finished wagon (1) at
        // the end of the loop.
        var aheadBody = locoBody;
        var aheadRear = Hitch(locoObject, "RearHitch", locoHalf);
        var aheadRearX = locoHalf;
        var x = locoX + locoHalf + Gap + wagonHalf;
        for (var k = 0; k < WagonCount; k++)
        {
            var wagonObject = new GameObject(rt, "Wagon " + k, trainObject.transform);
            wagonObject.transform.position = new Vector2(x, RailY);
            var sprite = wagonObject.AddComponent<SpriteRenderer>();
            // Steps through the palette by threes, asking for entries 1, 4, 7, 10, 13 and 16, so
            // that neighbouring wagons do not take adjacent entries.
            sprite.sprite = SpellingArt.Wagon(Palette.BrightAt(k * 3 + 1));
            sprite.sortingOrder = VehicleOrder;
            // The drop area is centred on the letter panel but is larger, 1.8 by 1.45 units
            // against a panel of 1.24 by 1.04, so a piece need not be placed exactly.
            var drop = wagonObject.AddComponent(new BoxCollider2D
            {
                isTrigger = true,
                size = new Vector2(SpellingArt.WagonWidth * pxToWorld * 0.9f, 1.45f),
                offset = SpellingArt.WagonPanelCentre,
            });
            var body = Body(wagonObject, WagonMass, WagonDamping, kinematic: false);
            var letterObject = new GameObject(rt, "Letter", wagonObject.transform);
            letterObject.transform.localPosition = SpellingArt.WagonPanelCentre;
            letterObject.transform.localScale = new Vector2(MatchedScale, MatchedScale);
            var letter = letterObject.AddComponent<SpriteRenderer>();
            letter.sortingOrder = WagonLetterOrder;
            letter.color = Palette.Ink;
            // The wagon starts without a visible letter; the renderer is ready but has neither a
            // sprite nor permission to draw.
            letter.enabled = false;
            // Springs this wagon's front edge to the rear edge of the vehicle ahead. Both anchors
            // are local to their own bodies and lie at hitch height, so the pull runs along the
            // track.
            var joint = wagonObject.AddComponent(new SpringJoint2D
            {
                connectedBody = aheadBody,
                anchor = new Vector2(-wagonHalf, SpellingArt.HitchHeight),
                frequency = SpringFrequency,
                dampingRatio = SpringDamping,
            });
            joint.connectedAnchor = new Vector2(aheadRearX, SpellingArt.HitchHeight);
            // The rest length equals the gap used for placement: the locomotive's rear is at 13.10
            // and the first wagon's front at 13.44. The springs therefore start relaxed; changing
            // only one of the two would make the waiting train jerk.
            joint.distance = Gap;

            var front = Hitch(wagonObject, "FrontHitch", -wagonHalf);
            var coupling = new GameObject(rt, "Coupling", wagonObject.transform);
            var line = coupling.AddComponent(new LineRenderer { width = 0.1f, sortingOrder = CouplingOrder });
            line.color = Palette.Ink;
            // Sets both ends once so the line is right from the start; the connector below holds
            // the same two markers.
            line.SetPosition(0, aheadRear.position);
            line.SetPosition(1, front.position);
            coupling.AddComponent(new SpellingSceneTrainConnector { lineRenderer = line, start = aheadRear, end = front });

            wagons[k] = wagonObject.AddComponent(new SpellingSceneWagonView
            {
                collider = drop,
                rigidbody = body,
                renderer = sprite,
                letterImage = letter,
                joint = joint,
            });
            // Hands over to the next wagon. This must come after the joint, line and connector are
            // made, or the wagon would be coupled to itself.
            aheadBody = body;
            aheadRear = Hitch(wagonObject, "RearHitch", wagonHalf);
            aheadRearX = wagonHalf;
            x += 2 * wagonHalf + Gap;
        }
        train.wagons = wagons;
        return train;
    }

    /// <summary>
    /// Makes one piece per entry of `PiecePlaces`, nested as Piece, Touch, Pictures, Tile, Letter.
    /// The outer object holds the resting place, Touch carries the collider, animator and view, and
    /// the letter sits under the tile so that it swells with it.
    /// </summary>
    private static SpellingSceneLetterView[] BuildPieces(Runtime rt, Transform parent)
    {
        var container = new GameObject(rt, "Letters", parent);
        var pieces = new SpellingSceneLetterView[PiecePlaces.Length];
        var side = TilePixels / SpellingArt.PixelsPerUnit;
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = new GameObject(rt, "Piece " + i, container.transform);
            piece.transform.position = PiecePlaces[i];
            var touch = new GameObject(rt, "Touch", piece.transform);
            // The collider sits above the animated tile in the hierarchy, so hops and pulses do
            // not change the touch area. A 140-pixel tile is 1.4 units wide and its box about
            // 1.29.
            var box = touch.AddComponent(new BoxCollider2D { isTrigger = true, size = new Vector2(side * 0.92f, side * 0.92f) });
            var pictures = new GameObject(rt, "Pictures", touch.transform);
            var tileObject = new GameObject(rt, "Tile", pictures.transform);
            var tile = tileObject.AddComponent<SpriteRenderer>();
            tile.sprite = Shapes.CardFront(TilePixels, TilePixels);
            tile.sortingOrder = SpellingSceneLetterView.RestOrder;
            var letterObject = new GameObject(rt, "Letter", tileObject.transform);
            var letter = letterObject.AddComponent<SpriteRenderer>();
            letter.color = Palette.Ink;
            letter.sortingOrder = SpellingSceneLetterView.RestOrder + 1;
            var animator = touch.AddComponent<Animator>();
            animator.controller = PulseAnimation();
            pieces[i] = touch.AddComponent(new SpellingSceneLetterView
            {
                letterImage = letter,
                tileImage = tile,
                pictures = pictures.transform,
                letterCollider = box,
                animator = animator,
                speed = 9f,
                scaleSpeed = 1.5f,
                unmatchedScale = UnmatchedScale,
                matchedScale = MatchedScale,
                targetScale = UnmatchedScale,
                dragOffestThreshold = 0.04f,
            });
        }
        return pieces;
    }

    /// <summary>The idle pulse: the tile swells and settles, then tells the piece it is over.</summary>
    private static AnimatorController PulseAnimation()
    {
        var c = new AnimatorController("SpellingLetter").AddInt(SpellingSceneLetterView.StateParameter, 0);
        var rest = c.AddState("Rest");
        var pulse = c.AddState("Pulse", new AnimationClip("Pulse", 0.6f)
            .Scale("Pictures/Tile", AnimationCurve.Polyline((0f, 1f), (0.18f, 1.18f), (0.36f, 0.94f), (0.5f, 1.03f), (0.6f, 1f)))
            .EndEvent(static a => a.GetComponent<SpellingSceneLetterView>()?.PulseDone()));
        c.defaultState = rest;
        // Both transitions depend on the parameter alone: 1 starts the pulse and 0 ends it. The
        // clip running out does not itself lead back to Rest, so the parameter has to be returned
        // to 0 before another pulse can start.
        rest.AddTransition(pulse).WhenEquals(SpellingSceneLetterView.StateParameter, 1);
        pulse.AddTransition(rest).WhenEquals(SpellingSceneLetterView.StateParameter, 0);
        return c;
    }

    /// <summary>The word's picture and, on a sign that says the word when pressed, its text; mirrored for right-to-left.</summary>
    private static void BuildWord(ActivityScene kit, SpellingSceneView view, GameSettings? catalog)
    {
        var rtl = catalog?.IsRtl == true;
        // Negating x mirrors the row. Left to right, the picture spans -480 to -180 and the sign
        // -130 to 470; right to left, the sign spans -470 to 130 and the picture 180 to 480. The
        // 50-pixel space between them stays the same.
        var side = rtl ? -1f : 1f;
        var picture = GameObject.CreateUI("WordPicture", kit.Hud);
        picture.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(-330f * side, 330f), new Vector2(300f, 300f));
        var image = picture.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        view.targetImage = image;

        var sign = GameObject.CreateUI("WordSign", kit.Hud);
        sign.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(170f * side, 330f), new Vector2(600f, 210f));
        var signImage = sign.AddComponent<Image>();
        signImage.sprite = Shapes.Pill(600, 210, Palette.Cream);
        var button = sign.AddComponent<Button>();
        button.targetGraphic = signImage;
        // The sign starts unpressable and is handed to the view in that state, so it says nothing
        // until it is made interactable.
        button.interactable = false;
        view.targetSpellingButton = button;

        var label = GameObject.CreateUI("WordText", sign.transform);
        label.rectTransform!.Stretch();
        var text = label.AddComponent<RtlText>();
        text.fontSize = 140f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Palette.Ink;
        // Applied after the size, alignment and colour above, so it works on a label that already
        // has its basic style.
        Core.Localization.EditionFit.Apply(text, catalog);
        view.targetSpelling = text;
    }
}
