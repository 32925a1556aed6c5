using System.Numerics;
using Quillora.Core.Localization;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>
/// Lays out what the timed round games share on top of the activity kit: the view with its play-start animation,
/// the countdown and the score at the top, an optional target-letter card between them, the continue dialog and
/// the end dialog. A game builder adds its own pieces under <see cref="ActivityScene.World"/>.
/// </summary>
public static class RoundGameKit
{
    /// <summary>Sorting orders of the dialogs, above the celebration's veil so their buttons take the touch.</summary>
    public const int DialogOrder = 300;

    /// <summary>Seconds of the play-start animation before the warm-up begins.</summary>
    public const float PlayStartSeconds = 0.8f;

    /// <summary>Seconds between two stars of the end dialog.</summary>
    public const float StarStep = 0.35f;

    /// <summary>Where the end dialog stands on the canvas, clear of the celebration's next button below it.</summary>
    public static readonly Vector2 EndDialogCentre = new(0f, 150f);

    public static readonly Vector2 EndDialogSize = new(940f, 540f);

    /// <summary>Where the button for another game stands (for left-to-right reading; mirrored otherwise).</summary>
    public static readonly Vector2 AgainCorner = new(760f, -360f);

    public sealed class Parts
    {
        public required ActivityScene Kit { get; init; }

        /// <summary>The card at the top that shows the target letter (null when the game has none).</summary>
        public Image? TargetLetter { get; init; }
    }

    /// <summary>Builds the kit, the HUD and the dialogs, and the game's view of type <typeparamref name="T"/>.</summary>
    /// <param name="playStart">adds the game's own tracks and events to the play-start animation</param>
    public static T Build<T>(Runtime rt, SceneTheme theme, bool withTargetLetter, out Parts parts, Action<AnimationClip>? playStart = null) where T : RoundBasedSceneView, new()
    {
        var kit = ActivitySceneKit.Build(rt, new ActivitySceneOptions
        {
            Theme = theme,
            ShowPrevious = false,
            ShowRetry = false,
            NextActivityExit = null,
        });
        // The end dialog is this game's reward: the kit's big star would sit on top of it.
        kit.Celebration.trophy?.gameObject.SetActive(false);
        var rtlKit = kit.Catalog?.IsRtl == true;
        // Another game is asked for in the bottom corner at the reading end, away from where the child swipes and taps.
        if (kit.Celebration.nextButton?.transform is RectTransform again)
            again.Place(new Vector2(0.5f, 0.5f), new Vector2((rtlKit ? -1f : 1f) * AgainCorner.X, AgainCorner.Y), again.sizeDelta);
        var view = kit.AddView<T>();
        view.animator!.controller = ViewController(playStart);

        var rtl = kit.Catalog?.IsRtl == true;
        var side = rtl ? -1f : 1f;
        view.timerView = ActivitySceneKit.CreateTimer(kit.Hud, new Vector2(0.5f, 1f), new Vector2(-330f * side, -115f), 170f);
        view.scoreView = ActivitySceneKit.CreateNumber(kit.Hud, new Vector2(0.5f, 1f), new Vector2(330f * side, -115f), ScoreFontSize);
        WidenBadge(view.scoreView);

        Image? target = null;
        if (withTargetLetter)
        {
            var card = GameObject.CreateUI("TargetCard", kit.Hud);
            card.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -125f), new Vector2(200f, 200f));
            var back = card.AddComponent<Image>();
            back.sprite = Shapes.CardFront(200, 200);
            back.raycastTarget = false;
            var letter = GameObject.CreateUI("TargetLetter", card.transform);
            letter.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
            target = letter.AddComponent<Image>();
            target.preserveAspect = true;
            target.raycastTarget = false;
            target.color = Palette.Ink;
        }

        view.continueDialogView = BuildContinueDialog(kit.Canvas);
        view.endGameDialogView = BuildEndDialog(kit.Canvas, rtl);
        var canvas = kit.Canvas;
        var catalog = kit.Catalog;
        // Built on the first share only: most games end without one.
        if (catalog != null) view.endGameDialogView.buildChildLock = () => ParentArea.BuildLock(canvas, catalog);
        parts = new Parts { Kit = kit, TargetLetter = target };
        return view;
    }

    public const float ScoreFontSize = 84f;

    /// <summary>Scores run to three digits: the number's badge is made wide enough for them.</summary>
    private static void WidenBadge(NumberView score)
    {
        var badge = score.transform.Find("Badge")?.gameObject;
        var image = badge?.GetComponent<Image>();
        if (badge?.rectTransform == null || image == null) return;
        var size = new Vector2(ScoreFontSize * 3f, ScoreFontSize * 1.3f);
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        image.sprite = Shapes.Pill((int)size.X, (int)size.Y, Palette.Cream);
    }

    /// <summary>The view's three states; entering playing runs the short play-start animation that starts the warm-up.</summary>
    public static AnimatorController ViewController(Action<AnimationClip>? playStart = null)
    {
        var clip = new AnimationClip("PlayStart", PlayStartSeconds);
        playStart?.Invoke(clip);
        return SceneViewBase.CreateViewController("RoundGameView", clip.EndEvent(nameof(RoundBasedSceneView.OnPlayStartAnimationDone)));
    }

    private static RoundBasedContinueDialogView BuildContinueDialog(RectTransform canvas)
    {
        var dialog = GameObject.CreateUI("ContinueDialog", canvas);
        dialog.rectTransform!.Stretch();
        // A dim veil that takes every touch, so nothing behind the offer reacts.
        var veil = MenuUi.Picture("Veil", dialog.transform, Centre, Vector2.Zero, new Vector2(Canvas.DesignWidth, Canvas.DesignHeight), null, DialogOrder, true);
        veil.color = Palette.Ink.WithAlpha(0.5f);
        MenuUi.PictureLater("Frame", dialog.transform, Centre, new Vector2(0f, 20f), new Vector2(900f, 680f), () => Shapes.DialogFrame(900, 680, Palette.Ocean), DialogOrder + 1);
        Label("Caption", dialog.transform, new Vector2(0f, 260f), new Vector2(760f, 110f), 70f, "ExtraTimeCaption", DialogOrder + 2);
        Label("Description", dialog.transform, new Vector2(0f, 175f), new Vector2(760f, 80f), 40f, "ExtraTimeDescription", DialogOrder + 2);
        // What the child sees: a clock with a plus, and a big green play button under it.
        MenuUi.Picture("Clock", dialog.transform, Centre, new Vector2(-30f, 40f), new Vector2(180f, 180f), PictureCache.Load("pictures/alarm-clock.svg", 180), DialogOrder + 2);
        MenuUi.Picture("Plus", dialog.transform, Centre, new Vector2(75f, -15f), new Vector2(86f, 86f), RoundGameArt.PlusBadge(86), DialogOrder + 3);
        var watch = RoundButton("WatchAdButton", dialog.transform, ButtonIcon.Play, Palette.Leaf, new Vector2(0f, -165f), 180, DialogOrder + 3);
        var close = RoundButton("CloseButton", dialog.transform, ButtonIcon.Close, Palette.Tomato, new Vector2(385f, 300f), 120, DialogOrder + 3);
        var view = dialog.AddComponent(new RoundBasedContinueDialogView { watchAdButton = watch, closeButton = close });
        dialog.AddComponent(new BackClosable { close = close, order = DialogOrder });
        dialog.SetActive(false);
        return view;
    }

    private static RoundBasedEndGameDialogView BuildEndDialog(RectTransform canvas, bool rtl)
    {
        var side = rtl ? -1f : 1f;
        var dialog = GameObject.CreateUI("EndGameDialog", canvas);
        dialog.rectTransform!.Place(new Vector2(0.5f, 0.5f), EndDialogCentre, EndDialogSize);
        var frame = GameObject.CreateUI("Frame", dialog.transform);
        frame.rectTransform!.Stretch();
        var frameImage = frame.AddComponent<Image>();
        frameImage.spriteLater = static () => Shapes.DialogFrame((int)EndDialogSize.X, (int)EndDialogSize.Y, Palette.Sun);
        frameImage.sortingOrder = DialogOrder + 1;

        var panel = GameObject.CreateUI("Panel", dialog.transform);
        panel.rectTransform!.Stretch();

        var icon = MenuUi.Picture("GameIcon", panel.transform, Centre, new Vector2(-300f * side, 110f), new Vector2(190f, 190f), null, DialogOrder + 2);
        var localized = icon.gameObject.AddComponent<LocalizedImageComponent>();

        var starsRow = ActivitySceneKit.CreateStars(panel.rectTransform!, 5, new Vector2(0.5f, 0.5f), new Vector2(110f * side, 110f), 105f);
        foreach (var s in starsRow.stars) s.sortingOrder = DialogOrder + 2;

        var scoreGroup = GameObject.CreateUI("ScoreGroup", panel.transform);
        scoreGroup.rectTransform!.Stretch();
        Label("ScoreLabel", scoreGroup.transform, new Vector2(-150f * side, -40f), new Vector2(300f, 100f), 56f, "ScoreText", DialogOrder + 2);
        var score = Label("Score", scoreGroup.transform, new Vector2(120f * side, -40f), new Vector2(300f, 130f), 104f, null, DialogOrder + 2);
        score.color = Palette.Tangerine;
        var trophy = MenuUi.Picture("HighscoreImage", scoreGroup.transform, Centre, new Vector2(-300f * side, -165f), new Vector2(110f, 110f), PictureCache.Load("pictures/trophy.svg", 110), DialogOrder + 2);
        var record = Label("HighscoreText", scoreGroup.transform, new Vector2(-20f * side, -165f), new Vector2(420f, 90f), 52f, "HighscoreText", DialogOrder + 2);
        record.color = Palette.Berry;

        var share = RoundButton("ShareButton", panel.transform, ButtonIcon.Blank, Palette.Ocean, new Vector2(330f * side, -165f), 130, DialogOrder + 3);
        MenuUi.Picture("ShareMark", share.transform, Centre, Vector2.Zero, new Vector2(90f, 90f), RoundGameArt.ShareMark(90), DialogOrder + 4);

        var animator = dialog.AddComponent<Animator>();
        animator.controller = EndDialogController();
        var view = dialog.AddComponent(new RoundBasedEndGameDialogView
        {
            starsView = starsRow,
            scoreText = score,
            highscoreText = record,
            highscoreImage = trophy,
            shareButton = share,
            localizedImage = localized,
            scoreGroup = scoreGroup,
            animator = animator,
        });
        dialog.SetActive(false);
        return view;
    }

    /// <summary>The end dialog pops in, then one star step per slot of the row.</summary>
    private static AnimatorController EndDialogController()
    {
        const string p = RoundBasedEndGameDialogView.StateParameter;
        var c = new AnimatorController("EndGameDialog").AddInt(p, 0);
        var hidden = c.AddState("Hidden");
        var clip = new AnimationClip("Show", 0.5f + StarStep * 6)
            .Scale("Panel", AnimationCurve.Polyline((0f, 0.3f), (0.3f, 1.08f), (0.45f, 1f)))
            .Scale("Frame", AnimationCurve.Polyline((0f, 0.3f), (0.3f, 1.08f), (0.45f, 1f)));
        for (var i = 0; i < 5; i++) clip.Event(0.5f + StarStep * i, nameof(RoundBasedEndGameDialogView.ShowNextStar));
        var shown = c.AddState("Shown", clip);
        c.defaultState = hidden;
        c.AddAnyStateTransition(hidden).WhenEquals(p, 0);
        c.AddAnyStateTransition(shown).WhenEquals(p, 1);
        return c;
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static Button RoundButton(string name, Transform parent, ButtonIcon icon, Color color, Vector2 pos, int size, int order)
    {
        var button = MenuUi.ButtonLater(name, parent, Centre, pos, size, () => Shapes.RoundButton(icon, color, size), order);
        button.targetGraphic = button.GetComponent<Image>();
        return button;
    }

    private static RtlText Label(string name, Transform parent, Vector2 pos, Vector2 size, float fontSize, string? key, int order)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new Vector2(0.5f, 0.5f), pos, size);
        var label = go.AddComponent<RtlText>();
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.fontStyle = FontStyle.Bold;
        label.color = Palette.Ink;
        label.sortingOrder = order;
        EditionFit.Apply(label, go.runtime.Services.Require<GameSettings>());
        if (key != null) go.AddComponent(new LocalizedTextComponent { settingKey = key });
        return label;
    }
}
