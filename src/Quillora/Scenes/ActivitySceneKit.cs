using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// Lays out what every activity scene shares, so an activity builder only adds its own view and pieces:
/// the application root, the scenery (a sky and four scrolling hill panels with decorations of the theme), the flow
/// controller with its animation, the celebration screen (confetti, sparkles, a popping star, next / previous /
/// retry buttons), the hint hand, and empty home (top left) and next-activity (top right) slots.
/// </summary>
/// <example>
/// <code>
/// public static void Build(Scene scene)
/// {
///     var kit = ActivitySceneKit.Build(Runtime.Current!, new ActivitySceneOptions { Theme = SceneTheme.Forest, ShowPrevious = false });
///     var view = kit.AddView&lt;MyActivitySceneView&gt;();          // linked to kit.Flow, with a view animation
///     view.stars = ActivitySceneKit.CreateStars(kit.Hud, 5, new(0.5f, 1f), new(0, -90), 96);
///     // world pieces go under kit.World, UI pieces under kit.Hud; kit.Home and kit.NextActivity lead out of the scene
/// }
/// </code>
/// The view's Reset sets its SceneIndex, prepares the letter and sets IsIdle; it calls view.sceneState.OnPlayDone()
/// when the child is done. The flow starts when the scene transition opens; the celebration buttons are wired.
/// Do not call AppRoot.Build yourself: the kit does.
/// </example>
public static class ActivitySceneKit
{
    /// <summary>Sorting orders: scenery below 0, activity pieces from 0, the hint hand above them.</summary>
    public const int SkyOrder = -1000, CloudOrder = -950, HillOrder = -900, DecorationOrder = -850, RaysOrder = -990, HandOrder = 1000;

    public static ActivityScene Build(Runtime rt, ActivitySceneOptions? options = null)
    {
        var o = options ?? new ActivitySceneOptions();
        var root = AppRoot.Build(rt);
        var theme = Themes.Of(o.Theme);
        rt.Camera.BackgroundColor = theme.SkyBottom;

        // Scenery in the world so the activity's world pieces draw over it.
        var background = new GameObject(rt, "Background");
        var sky = new GameObject(rt, "Sky", background.transform).AddComponent<SpriteRenderer>();
        sky.sprite = Shapes.Sky(480, 270, theme.SkyTop, theme.SkyBottom);
        sky.transform.localScale = new Vector2(Canvas.DesignWidth / 480f, Canvas.DesignHeight / 270f);
        sky.sortingOrder = SkyOrder;
        // Up in the corner beside the next-activity button, clear of a big letter or the activity's pieces.
        var sun = theme.Sun != null ? Decoration(background.transform, theme.Sun, new Vector2(610, 330), 230, CloudOrder - 10).gameObject : null;
        var panels = new HillView[4];
        var panelObjects = new GameObject[4];
        for (var k = 0; k < panels.Length; k++)
        {
            var panel = new GameObject(rt, "Panel " + k, background.transform);
            BuildPanel(panel.transform, theme, k);
            panels[k] = panel.AddComponent<HillView>();
            panelObjects[k] = panel;
        }

        var world = new GameObject(rt, "Activity");

        var canvas = new GameObject(rt, "Canvas", null, rect: true);
        var canvasRect = canvas.rectTransform!;
        canvasRect.Stretch();
        var hud = GameObject.CreateUI("Hud", canvas.transform).rectTransform!;
        hud.Stretch();

        var flowObject = new GameObject(rt, "SceneState");
        var flow = flowObject.AddComponent<SceneState>();
        flow.scrollDuration = o.ScrollDuration;
        flow.canvasScaler = canvasRect;
        flow.scrollingObjects = panelObjects;

        var hand = CreateHand(rt, o.HintDelay);
        flow.helpingHand = hand;

        var celebration = CreateCelebration(canvas.transform, o, out var effects);
        celebration.rays = CreateRays(rt);
        // The celebration's sunburst takes the sun's place: the word card or the traced letter would stand over it.
        celebration.sun = sun;
        flow.particleSystems = effects;
        celebration.Connect(flow);

        // Every activity has the way home (top left) and the way on to the next activity (top right).
        var home = o.HomeButton ? Menus.NavigationButtons.AddHome(canvas.transform) : null;
        var nextActivity = o.NextActivityExit is int exit ? Menus.NavigationButtons.AddNext(canvas.transform, exit) : null;

        return new ActivityScene
        {
            Runtime = rt,
            Root = root,
            Flow = flow,
            Canvas = canvasRect,
            World = world.transform,
            Hud = hud,
            Background = background.transform,
            Panels = panels,
            Celebration = celebration,
            Hand = hand,
            Home = home,
            NextActivity = nextActivity,
        };
    }

    private static void BuildPanel(Transform panel, Theme theme, int k)
    {
        var hills = new GameObject(panel.gameObject.runtime, "Hills", panel).AddComponent<SpriteRenderer>();
        hills.sprite = Shapes.Hills(1920, 380);
        hills.transform.localPosition = new Vector2(0f, -Canvas.DesignHeight / 2f / 100f);
        hills.sortingOrder = HillOrder;
        // Fixed per theme and panel, so every run and screenshot shows the same scenery.
        var r = new SeededRandom(1009 * ((int)theme.Id + 1) + k);
        for (var i = 0; i < 2; i++)
        {
            var x = -700f + i * 900f + r.Range(-150f, 150f);
            Decoration(panel, "pictures/cloud.svg", new Vector2(x, r.Range(250f, 400f)), (int)r.Range(150f, 210f), CloudOrder);
        }
        var big = theme.Big[k % theme.Big.Length];
        Decoration(panel, big, new Vector2(r.Range(-820f, -450f), -250f), 250, DecorationOrder);
        Decoration(panel, theme.Big[(k + 1) % theme.Big.Length], new Vector2(r.Range(420f, 820f), -280f), 210, DecorationOrder);
        for (var i = 0; i < 3; i++)
        {
            var small = theme.Small[(k + i) % theme.Small.Length];
            Decoration(panel, small, new Vector2(-420f + i * 420f + r.Range(-90f, 90f), r.Range(-470f, -430f)), 96, DecorationOrder + 1 + i);
        }
    }

    private static SpriteRenderer Decoration(Transform parent, string picture, Vector2 canvasPos, int size, int order)
    {
        var go = new GameObject(parent.gameObject.runtime, picture, parent);
        go.transform.localPosition = canvasPos / 100f;
        var s = go.AddComponent<SpriteRenderer>();
        s.sprite = PictureCache.Load(picture, size);
        s.sortingOrder = order;
        return s;
    }

    /// <summary>Size of the hint hand's picture in design pixels, big enough to read beside the large letters.</summary>
    public const int HandSize = 220;

    /// <summary>The hint hand: the pointing-hand picture with its fingertip on the point, and a pressed frame a little smaller.</summary>
    public static SceneHelpingHand CreateHand(Runtime rt, float waitingDelay = 4f)
    {
        var go = new GameObject(rt, "HintHand");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = HandOrder;
        var picture = PictureCache.Load("pictures/backhand-index-pointing-up.svg", HandSize);
        // The fingertip's top centre, (12.18, 2.02) in the picture's 32-unit box, whatever size it is drawn at.
        var tip = new Vector2(12.18f / 32f, 1f - 2.02f / 32f);
        var rest = new Sprite(picture.Texture, picture.Region, 100f, tip, "hint-hand");
        var pressed = new Sprite(picture.Texture, picture.Region, 118f, tip, "hint-hand-pressed");
        renderer.sprite = rest;
        var hand = go.AddComponent(new SceneHelpingHand { renderer = renderer });
        // Two taps over the tap animation: rest, press, rest, press.
        hand.handSprites = [rest, pressed, rest, pressed];
        hand.waitingDelay = waitingDelay;
        hand.doneWaitingDelay = 1.2f;
        hand.scrollingTime = 0.8f;
        hand.startPositionOffset = new Vector3(2f, -2.5f, 0f);
        hand.tracingSpeed = 5f;
        hand.fadeCurve = AnimationCurve.Polyline((0f, 0f), (0.5f, 1f), (1f, 1f));
        return hand;
    }

    /// <summary>Where the celebration's star and sunburst sit, on the design canvas.</summary>
    public static readonly Vector2 TrophyCentre = new(0f, 130f);

    /// <summary>
    /// The celebration's turning sunburst, in the world above the scenery and below the activity's pieces, so a
    /// traced letter or the star shines in front of it.
    /// </summary>
    private static GameObject CreateRays(Runtime rt)
    {
        var go = new GameObject(rt, "CelebrationRays");
        go.transform.localPosition = TrophyCentre / 100f;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = RaysOrder;
        go.AddComponent(new CelebrationRays { baseScale = 2.6f, picture = static () => Shapes.Rays(640, 18, Palette.Sun, Palette.Cream) });
        go.SetActive(false);
        return go;
    }

    private static CelebrationScreen CreateCelebration(Transform canvas, ActivitySceneOptions o, out ParticleSystem[] effects)
    {
        var rt = canvas.gameObject.runtime;
        var holder = GameObject.CreateUI("Celebration", canvas);
        holder.rectTransform!.Stretch();
        var screen = holder.AddComponent<CelebrationScreen>();

        var panel = GameObject.CreateUI("Panel", holder.transform);
        panel.rectTransform!.Stretch();
        screen.panel = panel;
        // Catches touches so the finished activity cannot be played on under the celebration; clear, so the
        // scene stays bright and the sunburst shines through.
        var veil = panel.AddComponent<Image>();
        veil.color = new Color(1f, 1f, 1f, 0f);

        // A right-to-left reader moves on leftwards: there the row is mirrored, "next" on the left pointing left.
        var rtl = rt.Services.Require<GameSettings>().IsRtl == true;
        var english = rt.Services.Require<GameSettings>().language == Quillora.Core.Language.ENGLISH;
        // Made before the star, so the star sits on the word card.
        if (o.LetterReward != LetterRewardLayout.None) screen.reward = CreateReward(panel.transform, o.LetterReward, rtl, english);

        var trophy = GameObject.CreateUI("Star", panel.transform);
        trophy.rectTransform!.Place(new Vector2(0.5f, 0.5f), TrophyCentre, new Vector2(380f, 380f));
        var trophyImage = trophy.AddComponent<Image>();
        // The celebration's pictures are made when it first shows, so a scene holds none of them while it is played.
        trophyImage.spriteLater = static () => PictureCache.Load("pictures/glowing-star.svg", 380);
        trophyImage.raycastTarget = false;
        screen.trophy = trophy.rectTransform;
        // The word card is the reward: the star sits on its corner where the reading starts.
        if (o.LetterReward == LetterRewardLayout.Card && screen.reward?.card is { } card)
            trophy.rectTransform.Place(new Vector2(0.5f, 0.5f),
                AcrossCard + new Vector2((rtl ? 1f : -1f) * card.sizeDelta.X / 2f, card.sizeDelta.Y / 2f - 10f), new Vector2(190f, 190f));

        var forward = rtl ? -1f : 1f;
        screen.nextButton = RoundButton(panel.transform, "NextButton", rtl ? ButtonIcon.Previous : ButtonIcon.Next, Palette.Leaf, new Vector2(330f * forward, -300f), 280);
        screen.retryButton = RoundButton(panel.transform, "RetryButton", ButtonIcon.Retry, Palette.Sun, new Vector2(0f, -300f), 210);
        screen.prevButton = RoundButton(panel.transform, "PrevButton", rtl ? ButtonIcon.Next : ButtonIcon.Previous, Palette.Ocean, new Vector2(-330f * forward, -300f), 210);
        screen.retryButton.gameObject.SetActive(o.ShowRetry);
        screen.prevButton.gameObject.SetActive(o.ShowPrevious);

        // Effects over the activity, under the buttons.
        var list = new List<ParticleSystem>();
        Color[] colors = [Palette.Tomato, Palette.Sun, Palette.Ocean, Palette.Berry, Palette.Grape, Palette.Leaf];
        for (var i = 0; i < colors.Length; i++)
            list.Add(Confetti(holder.transform, colors[i], new Vector2(-800f + i * 320f, 760f), i));
        var sparkles = Effect(holder.transform, "Sparkles", Shapes.Sparkle(64), Vector2.Zero);
        sparkles.rateOverTime = 14f;
        sparkles.shapeRadius = 700f;
        sparkles.startLifetime = (0.6f, 1.2f);
        sparkles.startSpeed = (0f, 30f);
        sparkles.startSize = (40f, 90f);
        sparkles.sizeOverLifetime = (0.3f, 1f);
        sparkles.colorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        list.Add(sparkles);
        effects = [.. list];

        var burst = Effect(holder.transform, "Burst", Shapes.Star(true, 64), TrophyCentre);
        burst.rateOverTime = 0f;
        burst.maxParticles = 120;
        burst.coneAngle = 360f;
        burst.startSpeed = (350f, 900f);
        burst.startLifetime = (0.9f, 1.5f);
        burst.startSize = (36f, 70f);
        burst.rotationSpeed = (-180f, 180f);
        burst.gravity = new Vector2(0f, -700f);
        burst.colorOverLifetime = new Gradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
        screen.burst = burst;
        return screen;
    }

    /// <summary>Where the word card across the middle sits: under a game's banner at the top, over the buttons.</summary>
    public static readonly Vector2 AcrossCard = new(0f, 50f);

    /// <summary>Where the word card sits beside a big letter, in design pixels from the centre (mirrored for right to left).</summary>
    public static readonly Vector2 BesideLetterCard = new(480f, 150f);

    /// <summary>
    /// The word card of <see cref="LetterRewardView"/>. Across the middle: letter (an English letter's two cases),
    /// picture, word, in reading order. Beside a big letter: at the reading end, picture over word, with an English
    /// letter's two cases on top.
    /// </summary>
    private static LetterRewardView CreateReward(Transform panel, LetterRewardLayout layout, bool rtl, bool english)
    {
        var go = GameObject.CreateUI("LetterReward", panel);
        go.rectTransform!.Stretch();
        var view = go.AddComponent(new LetterRewardView { layout = layout });
        var cardObject = GameObject.CreateUI("WordCard", go.transform);
        var card = cardObject.rectTransform!;
        view.card = card;
        view.cardImage = cardObject.AddComponent<Image>();
        view.cardImage.raycastTarget = false;
        var dir = rtl ? -1f : 1f;
        const float pad = 50f, gap = 30f;
        if (layout == LetterRewardLayout.Card)
        {
            var letterW = english ? 2f * 280f : LetterRewardView.LetterPx;
            var w = pad * 2f + letterW + LetterRewardView.PicturePx + LetterRewardView.WordRoom + gap * 2f;
            var h = LetterRewardView.LetterPx + pad * 1.5f;
            card.Place(new Vector2(0.5f, 0.5f), AcrossCard, new Vector2(w, h));
            // From the reading start: the letter, the picture, the word.
            var x = -w / 2f + pad;
            if (english)
            {
                view.letterImage = RewardPart(card, "Letter", new Vector2(dir * (x + 140f), 0f), 280f);
                view.pairImage = RewardPart(card, "SmallLetter", new Vector2(dir * (x + 420f), 0f), 280f);
            }
            else view.letterImage = RewardPart(card, "Letter", new Vector2(dir * (x + letterW / 2f), 0f), LetterRewardView.LetterPx);
            x += letterW + gap;
            view.picture = RewardPart(card, "Picture", new Vector2(dir * (x + LetterRewardView.PicturePx / 2f), 0f), LetterRewardView.PicturePx);
            x += LetterRewardView.PicturePx + gap;
            view.word = RewardPart(card, "Word", new Vector2(dir * (x + LetterRewardView.WordRoom / 2f), 0f), LetterRewardView.WordPx);
        }
        else
        {
            const float w = 520f, pictureH = 260f, wordH = 140f, pairH = 150f;
            var h = pad * 2f + pictureH + wordH + (english ? pairH + gap : 0f);
            card.Place(new Vector2(0.5f, 0.5f), new Vector2(dir * BesideLetterCard.X, BesideLetterCard.Y), new Vector2(w, h));
            var y = h / 2f - pad;
            if (english)
            {
                view.letterImage = RewardPart(card, "Letter", new Vector2(dir * -80f, y - pairH / 2f), pairH);
                view.pairImage = RewardPart(card, "SmallLetter", new Vector2(dir * 80f, y - pairH / 2f), pairH);
                y -= pairH + gap;
            }
            // Inside the card's rim.
            view.wordRoom = w - 2f * pad - 20f;
            view.picture = RewardPart(card, "Picture", new Vector2(0f, y - pictureH / 2f), pictureH);
            y -= pictureH;
            view.word = RewardPart(card, "Word", new Vector2(0f, y - wordH / 2f), wordH);
        }
        var (cardW, cardH) = ((int)card.sizeDelta.X, (int)card.sizeDelta.Y);
        view.cardImage.spriteLater = () => Shapes.CardFront(cardW, cardH);
        if (view.letterImage != null) view.letterImage.color = Palette.Tomato;
        if (view.pairImage != null) view.pairImage.color = Palette.Ocean;
        cardObject.SetActive(false);
        return view;
    }

    private static Image RewardPart(RectTransform card, string name, Vector2 at, float size)
    {
        var go = GameObject.CreateUI(name, card);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        return image;
    }

    private static ParticleSystem Confetti(Transform parent, Color color, Vector2 pos, int i)
    {
        var ps = Effect(parent, "Confetti " + i, Shapes.Confetti(color, 32), pos);
        ps.rateOverTime = 9f;
        ps.shapeRadius = 160f;
        ps.direction = -90f;
        ps.coneAngle = 50f;
        ps.startSpeed = (80f, 220f);
        ps.startLifetime = (3.5f, 4.5f);
        ps.startSize = (26f, 40f);
        ps.startRotation = (0f, 360f);
        ps.rotationSpeed = (-240f, 240f);
        ps.gravity = new Vector2(0f, -140f);
        return ps;
    }

    private static ParticleSystem Effect(Transform parent, string name, Sprite sprite, Vector2 pos)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(10f, 10f));
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = false });
        ps.sprite = sprite;
        ps.maxParticles = 200;
        ps.simulationSpace = ParticleSimulationSpace.Local;
        return ps;
    }

    /// <summary>A big round button from <see cref="Shapes.RoundButton"/> under a UI parent.</summary>
    public static Button RoundButton(Transform parent, string name, ButtonIcon icon, Color color, Vector2 pos, int size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        var image = go.AddComponent<Image>();
        image.spriteLater = () => Shapes.RoundButton(icon, color, size);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    /// <summary>A row of <paramref name="count"/> star slots.</summary>
    public static StarsView CreateStars(RectTransform parent, int count, Vector2 anchor, Vector2 pos, float size = 100f)
    {
        var go = GameObject.CreateUI("Stars", parent);
        var spacing = size * 1.1f;
        go.rectTransform!.Place(anchor, pos, new Vector2(spacing * count, size));
        var view = go.AddComponent<StarsView>();
        view.fullStarImage = Shapes.Star(true, (int)size);
        view.emptyStarImage = Shapes.Star(false, (int)size);
        view.stars = new Image[count];
        // Stars fill in reading order: from the right in the right-to-left editions.
        var direction = parent.gameObject.runtime.Services.Require<AppEnvironment>().Catalog.IsRtl == true ? -1f : 1f;
        for (var i = 0; i < count; i++)
        {
            var slot = GameObject.CreateUI("Star " + i, go.transform);
            slot.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(direction * (i - (count - 1) / 2f) * spacing, 0f), new Vector2(size, size));
            var image = slot.AddComponent<Image>();
            image.sprite = view.emptyStarImage;
            image.raycastTarget = false;
            view.stars[i] = image;
        }
        return view;
    }

    /// <summary>A ring that drains around the whole seconds left.</summary>
    public static TimerView CreateTimer(RectTransform parent, Vector2 anchor, Vector2 pos, float size = 170f)
    {
        var go = GameObject.CreateUI("Timer", parent);
        go.rectTransform!.Place(anchor, pos, new Vector2(size, size));
        var back = go.AddComponent<Image>();
        back.sprite = Shapes.GlowDot((int)size, Palette.Cream);
        back.raycastTarget = false;
        var ring = GameObject.CreateUI("Ticker", go.transform);
        ring.rectTransform!.Stretch();
        var ticker = ring.AddComponent<Image>();
        ticker.sprite = Shapes.Ring((int)size, 0.16f, Color.White);
        ticker.type = ImageType.Filled;
        ticker.fillMethod = FillMethod.Radial360;
        ticker.fillOrigin = 2;
        ticker.raycastTarget = false;
        var view = go.AddComponent<TimerView>();
        view.ticker = ticker;
        view.text = Label(go.transform, "Seconds", size * 0.42f);
        return view;
    }

    /// <summary>A number label that counts smoothly.</summary>
    public static NumberView CreateNumber(RectTransform parent, Vector2 anchor, Vector2 pos, float fontSize = 80f)
    {
        var go = GameObject.CreateUI("Number", parent);
        go.rectTransform!.Place(anchor, pos, new Vector2(fontSize * 4f, fontSize * 1.4f));
        // A cream badge behind the digits: alone, a zero such as the Arabic "٠" would look like a stray dot.
        var badge = GameObject.CreateUI("Badge", go.transform);
        badge.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(fontSize * 2f, fontSize * 1.3f));
        var back = badge.AddComponent<Image>();
        back.sprite = Shapes.Pill((int)(fontSize * 2f), (int)(fontSize * 1.3f), Palette.Cream);
        back.raycastTarget = false;
        var view = go.AddComponent<NumberView>();
        view.text = Label(go.transform, "Value", fontSize);
        view.text.color = Palette.Ink;
        return view;
    }

    private static RtlText Label(Transform parent, string name, float fontSize)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Stretch();
        var label = go.AddComponent<RtlText>();
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = FontStyle.Bold;
        Core.Localization.EditionFit.Apply(label, go.runtime.Services.Require<GameSettings>());
        return label;
    }

    private sealed record Theme(SceneTheme Id, Color SkyTop, Color SkyBottom, string? Sun, string[] Big, string[] Small);

    private static class Themes
    {
        private static readonly Theme Meadow = new(SceneTheme.Meadow, Palette.Sky, Palette.Shade(Palette.Sky, 0.75f), "pictures/sun.svg",
            ["pictures/deciduous-tree.svg", "pictures/sunflower.svg"], ["pictures/tulip.svg", "pictures/blossom.svg", "pictures/four-leaf-clover.svg"]);
        private static readonly Theme Forest = new(SceneTheme.Forest, Palette.Shade(Palette.Ocean, 0.2f), Palette.Shade(Palette.Ocean, 0.8f), null,
            ["pictures/evergreen-tree.svg", "pictures/deciduous-tree.svg"], ["pictures/mushroom.svg", "pictures/maple-leaf.svg", "pictures/snail.svg"]);
        private static readonly Theme Seaside = new(SceneTheme.Seaside, Palette.Shade(Palette.Sky, -0.1f), Palette.Shade(Palette.Ocean, 0.7f), "pictures/sun.svg",
            ["pictures/palm-tree.svg", "pictures/desert-island.svg"], ["pictures/spiral-shell.svg", "pictures/crab.svg", "pictures/tropical-fish.svg"]);
        private static readonly Theme Sunset = new(SceneTheme.Sunset, Palette.Shade(Palette.Tangerine, 0.2f), Palette.Shade(Palette.Sun, 0.6f), null,
            ["pictures/sunflower.svg", "pictures/cactus.svg"], ["pictures/rose.svg", "pictures/blossom.svg", "pictures/tulip.svg"]);

        public static Theme Of(SceneTheme id) => id switch
        {
            SceneTheme.Forest => Forest,
            SceneTheme.Seaside => Seaside,
            SceneTheme.Sunset => Sunset,
            _ => Meadow,
        };
    }
}
