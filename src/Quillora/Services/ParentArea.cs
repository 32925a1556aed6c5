/*
 * Builds the whole parent area in code, as objects under a canvas that the caller supplies. Build
 * makes the gear button and the settings dialog, then the child lock, the rating confirmation and
 * the parents' page as sibling layers, and hands their views to the dialog's view. Each of these
 * layers comes from Layer and CloseButton, is filled by the small helpers for labels, pills and
 * round buttons, and is left inactive for its view to show. Sorting orders counted from one base
 * number per layer keep the stacking right, and positions are mirrored once, at build time, for
 * right-to-left editions. InstallOnRoot and Register stand apart: they prepare the application
 * root and the autoplay scene.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// Lays out the parent area under a scene's canvas: the settings button, the settings dialog with its star row
/// and actions, the parents' page, the rating confirmation and the child lock, each above the one before.
/// Also puts the review and share managers on the application root.
/// </summary>
public static class ParentArea
{
    /// <summary>The autoplay target that walks the parent area from the main menu.</summary>
    public const string AutoplayName = "ParentArea";

    /// <summary>
    /// Each number is the base of a band: the veil is drawn at the base, the panel at base + 1,
    /// contents from base + 2 and the close button at base + 5. The dialog therefore fills 300 to
    /// 305, well under the parents' page at 330. A new layer needs a base at least six away from
    /// its neighbours, or its veil would fall among another layer's controls.
    /// </summary>
    public const int DialogOrder = 300, ParentsOrder = 330, ProgressOrder = 345, ConfirmationOrder = 360, LockOrder = 400;

    public const string GearPicture = "pictures/gear.svg";
    public const string LockPicture = "pictures/locked.svg";

    /// <summary>
    /// Indexes here must match GameOptions.Editions, because BuildParents pairs the two arrays by
    /// position. It also picks font and shaping by index, 1 for the Arabic name and 2 for the
    /// English one, so reordering the names means changing those tests too.
    /// </summary>
    private static readonly string[] EditionNames = ["فارسی", "العربية", "English"];

    /// <summary>Adds the review and share managers to the root object and applies the parents' volumes.</summary>
    public static void InstallOnRoot(GameObject go, Singleton root, AppEnvironment env)
    {
        // The order of these steps matters: Bind reads root.parentSettings, set just before it,
        // and root.soundManager, which has to be on the root before this method is called.
        root.reviewManager = go.AddComponent<ReviewManager>();
        root.socialManager = SocialManager.Install(go, env);
        root.parentSettings = new ParentSettings(env.Preferences, env);
        ParentPreferences.Bind(root.soundManager, root.parentSettings);
    }

    /// <summary>Registers the autoplay target (a scene of that name that opens the main menu, and its player).</summary>
    public static void Register(Runtime runtime)
    {
        // Registering only stores the builder; the root and the helper object are made when a
        // scene of this name is loaded.
        runtime.Scenes.Register(AutoplayName, _ =>
        {
            AppRoot.Build(runtime);
            // Nothing to see here: the walk starts from the main menu.
            new GameObject(runtime, "ToMainMenu").AddComponent<OpenMainMenu>();
        });
        // The same name is used for the scene and for its player, so the two registrations have to
        // change together. A factory is stored, and each call to it gives a new player with no
        // state from an earlier walk.
        AutoplayRegistry.Of(runtime).Register(AutoplayName, static () => new ParentAreaAutoplayer());
    }

    /// <summary>Builds the button at (<paramref name="anchor"/>, <paramref name="position"/>) and everything it opens.</summary>
    public static SettingsButtonView Build(Transform canvas, GameSettings catalog, Vector2 anchor, Vector2 position, float size)
    {
        // Direction is read while building and turned into fixed positions. Nothing in this class
        // moves them afterwards, so a change of reading direction needs the area built again.
        var rtl = catalog.IsRtl;
        // Order 60 keeps the gear below every layer's veil, so an open dialog covers it and takes
        // its touches.
        var gear = RoundButton("SettingsButton", canvas, anchor, position, size, GearPicture, Palette.Grape, 60);

        // The panel size is given twice, to Layer and to CloseButton, and must agree: the close
        // button hangs on the layer, not on the panel, and finds the corner from these numbers
        // alone.
        var dialog = Layer("SettingsDialog", canvas, DialogOrder, 1400, 960, Palette.Grape, out var frame);
        var close = CloseButton(dialog.transform, rtl, 1400, 960, DialogOrder);

        var rating = Label("RatingText", frame, new(0f, 345f), new(1100f, 100f), 64, DialogOrder + 2, catalog);
        var row = GameObject.CreateUI("Stars", frame);
        row.rectTransform!.Place(new(0.5f, 0.5f), new(0f, 200f), new(900f, 170f));
        // The view and the stars refer to each other. The view is made first so that each star can
        // be given it, and the finished array is stored in the view after the loop.
        var view = dialog.AddComponent(new SettingsDialogView { closeButton = close, starsContainer = row.transform, ratingText = rating });
        var stars = new RatingStarView[5];
        for (var i = 0; i < 5; i++) stars[i] = Star(row.transform, i + 1, view);
        view.stars = stars;

        // The lock has to exist before the action buttons, since each of them is handed it. These
        // three layers are children of the canvas and not of the dialog, so hiding the dialog does
        // not hide them with it.
        var lockView = BuildLock(canvas, catalog);
        view.childLockDialog = lockView;
        view.ratingConfirmation = BuildConfirmation(canvas, catalog);
        view.parentSettings = BuildParents(canvas, catalog);

        // Every action is made; the dialog shows those this computer can carry out when it first opens.
        SettingAction[] actions = [SettingAction.FACEBOOK, SettingAction.TWITTER, SettingAction.CONTACT_US, SettingAction.SHARE, SettingAction.MUSIC];
        // The positions given here are for all five actions: -500, -250, 0, 250 and 500 across,
        // negated for right-to-left.
        for (var i = 0; i < actions.Length; i++) view.actions.Add(Action(frame, actions[i], ActionSlot(i, actions.Length, rtl), lockView, catalog));

        // The way to the parents' page: a pill with a padlock, under the actions.
        var texts = ParentTexts.For(catalog.language);
        var pill = GameObject.CreateUI("ParentsButton", frame);
        pill.rectTransform!.Place(new(0.5f, 0.5f), new(0f, -285f), new(440f, 110f));
        pill.AddComponent(new Image { spriteLater = () => Shapes.Pill(440, 110, Palette.Tangerine), sortingOrder = DialogOrder + 2 });
        var parents = pill.AddComponent<Button>();
        // Padlock and label swap sides with the reading direction and only just clear each other.
        // Left to right, the padlock covers -198 to -122 and the label's box -120 to 200, so a
        // wider label or a larger picture would make them meet.
        Picture("Lock", pill.transform, new((rtl ? 1f : -1f) * 160f, 0f), 76f, LockPicture, DialogOrder + 3);
        var parentsLabel = Label("Label", pill.transform, new((rtl ? -1f : 1f) * 40f, 0f), new(320f, 90f), 44, DialogOrder + 3, catalog);
        parentsLabel.color = Palette.Cloud;
        parentsLabel.text = texts.Parents;
        view.parentsButton = parents;

        // The layer is hidden once its contents are complete. The gear's view is given the dialog,
        // which keeps the inactive layer within reach.
        dialog.SetActive(false);
        return gear.gameObject.AddComponent(new SettingsButtonView { button = gear, settingsDialog = view });
    }

    /// <summary>
    /// Makes one star, index 1 to 5, at (index - 3) * 190: -380 for the first, 0 for the third, 380
    /// for the fifth. The reading direction plays no part, so the first star is at the left in
    /// every edition.
    /// </summary>
    private static RatingStarView Star(Transform row, int index, SettingsDialogView dialog)
    {
        var go = GameObject.CreateUI("Star" + index, row);
        go.rectTransform!.Place(new(0.5f, 0.5f), new((index - 3) * 190f, 0f), new(170f, 170f));
        // The animation clips address this child by the name "Glow", so renaming it here alone
        // would stop the fifth star's glow. It starts at scale zero, hence unseen, and is drawn
        // one order below the star although it is the star's child.
        var glow = GameObject.CreateUI("Glow", go.transform);
        glow.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(260f, 260f));
        glow.transform.localScale = Vector2.Zero;
        glow.AddComponent(new Image { spriteLater = () => Shapes.GlowDot(260, Palette.Sun), raycastTarget = false, sortingOrder = DialogOrder + 2 });
        var img = go.AddComponent(new Image { spriteLater = () => Shapes.Star(true, 170, Palette.Cloud), preserveAspect = true, sortingOrder = DialogOrder + 3 });
        var b = go.AddComponent<Button>();
        Animator? animator = null;
        // Only the fifth star gets an animator. The other four pass null to their view, which
        // therefore has to cope without one.
        if (index == 5)
        {
            animator = go.AddComponent<Animator>();
            animator.controller = FifthStarController();
        }
        var star = go.AddComponent(new RatingStarView { index = index, settingsDialog = dialog, button = b, image = img, animator = animator });
        // Wire comes after the initialiser has filled in the button and the dialog, so the view is
        // complete when it joins the click.
        star.Wire();
        return star;
    }

    /// <summary>The fifth star glows and breathes while it waits ("State" 1) and rests once given (0).</summary>
    private static AnimatorController FifthStarController()
    {
        // "State" is the name through which the star's view drives the two clips, so it must stay
        // the same in the parameter, in both transitions and in the code that sets it.
        var c = new AnimatorController("FifthStar").AddInt("State");
        var rest = c.AddState("Rest", new AnimationClip("Rest", 0.05f).Scale("Glow", AnimationCurve.Constant(0, 0.05f, 0)));
        // The first and last keys are both 0.75, so the loop restarts without a jump. On the 260
        // wide glow the scale runs from 195 to 286, which stays wider than the 170 star in front
        // of it.
        var wait = c.AddState("Waiting", new AnimationClip("Waiting", 1.6f, loop: true)
            .Scale("Glow", AnimationCurve.Polyline((0, 0.75f), (0.8f, 1.1f), (1.6f, 0.75f))));
        // Transitions from any state let the value alone decide the clip, whichever one is playing
        // when it changes.
        c.AddAnyStateTransition(rest).WhenEquals("State", 0);
        c.AddAnyStateTransition(wait).WhenEquals("State", 1);
        return c;
    }

    /// <summary>Where the <paramref name="i"/>th of <paramref name="count"/> shown actions stands, in reading order.</summary>
    public static Vector2 ActionSlot(int i, int count, bool rtl) => new((i - (count - 1) / 2f) * 250f * (rtl ? -1f : 1f), -10f);

    /// <summary>
    /// Makes one action button with its caption and ties it to the child lock. The music action
    /// reuses MusicButtonView, whose own click handler flips the music; SettingActionButtonView is
    /// then put on the same button, so that button carries both views.
    /// </summary>
    private static SettingActionButtonView Action(Transform frame, SettingAction action, Vector2 at, ChildLockDialogView lockView, GameSettings catalog)
    {
        const float size = 170f;
        Button button;
        if (action == SettingAction.MUSIC)
        {
            var music = MusicButtonView.Build(frame, new(0.5f, 0.5f), at, size, "Action" + action);
            button = music.button!;
            // MusicButtonView.Build sets no sorting order, so its disc, rim and icon are raised
            // here to the level of the other action buttons; otherwise they would not be placed
            // above the dialog's panel.
            foreach (var img in music.GetComponentsInChildren<Image>(true)) img.sortingOrder = DialogOrder + 3;
        }
        else
        {
            button = RoundButton("Action" + action, frame, new(0.5f, 0.5f), at, size, PictureFor(action), Palette.Ocean, DialogOrder + 3);
        }
        // The caption hangs below the button: its box starts 92 under the centre, 7 past the
        // button's edge at 85. A catalog font size of zero or less counts as not set and gives 36.
        var label = Label("Label", button.transform, new(0f, -132f), new(260f, 80f), catalog.settingActionFontSize > 0 ? catalog.settingActionFontSize : 36, DialogOrder + 3, null);
        var view = button.gameObject.AddComponent(new SettingActionButtonView { button = button, text = label, action = action, childLockDialog = lockView });
        view.Wire();
        return view;
    }

    /// <summary>
    /// Action asks only for actions other than MUSIC, which brings its own speaker pictures. The
    /// last arm answers for any value without a picture of its own.
    /// </summary>
    private static string PictureFor(SettingAction action) => action switch
    {
        SettingAction.FACEBOOK => "pictures/thumbs-up.svg",
        SettingAction.TWITTER => "pictures/bird.svg",
        SettingAction.CONTACT_US => "pictures/envelope.svg",
        SettingAction.SHARE => "pictures/wrapped-gift.svg",
        _ => "pictures/musical-note.svg",
    };

    /// <summary>The child lock, hidden, on its own layer above everything else of <paramref name="canvas"/>.</summary>
    public static ChildLockDialogView BuildLock(Transform canvas, GameSettings catalog)
    {
        const float w = 1300f, h = 980f;
        var layer = Layer("ChildLock", canvas, LockOrder, w, h, Palette.Tangerine, out var frame);
        var close = CloseButton(layer.transform, catalog.IsRtl, w, h, LockOrder);
        Picture("Lock", frame, new(0f, 390f), 110f, LockPicture, LockOrder + 2);
        var caption = Label("Caption", frame, new(0f, 290f), new(1100f, 80f), 48, LockOrder + 2, catalog);
        // A catalog without this text leaves the caption empty; the lock is still built and
        // usable.
        caption.text = catalog.TryGetLocalizedText(nameof(GameSettings.ChildLockCaption), out var t) ? t.text : "";
        caption.color = Palette.Grape;
        var target = Label("Target", frame, new(0f, 190f), new(1150f, 110f), 64, LockOrder + 2, catalog);

        // The index in this array is the digit itself, so digits[7] is the picture of 7. The
        // dialog view and every slot share the one array, and the pictures are loaded now, not
        // deferred as the drawn shapes are.
        var digits = new Sprite[10];
        for (var n = 0; n < 10; n++) digits[n] = PictureCache.Load(DigitPicture(catalog, n), 120);
        var view = layer.AddComponent(new ChildLockDialogView { closeButton = close, targetText = target, digits = digits });

        // The slots fill in reading order: from the right in Farsi and Arabic.
        var row = GameObject.CreateUI("Slots", frame);
        row.rectTransform!.Place(new(0.5f, 0.5f), new(0f, 60f), new(600f, 130f));
        view.slotsRow = row.rectTransform;
        var slots = new ChildLockInputNumView[ChildLockDialogView.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            // The 1.5 centres a row of four slots: -225, -75, 75 and 225, negated for
            // right-to-left so that slot 0 is rightmost. If ChildLockDialogView.Length changes,
            // this offset and the row's width must follow.
            var x = (i - 1.5f) * 150f * (catalog.IsRtl ? -1f : 1f);
            var box = GameObject.CreateUI("Slot" + i, row.transform);
            box.rectTransform!.Place(new(0.5f, 0.5f), new(x, 0f), new(130f, 130f));
            box.AddComponent(new Image { spriteLater = () => MenuCard(130, Palette.Cream), raycastTarget = false, sortingOrder = LockOrder + 2 });
            var digit = GameObject.CreateUI("Digit", box.transform);
            digit.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(100f, 100f));
            // The digit's image starts disabled, so the box looks empty until its view has a digit
            // to show.
            var img = digit.AddComponent(new Image { preserveAspect = true, raycastTarget = false, sortingOrder = LockOrder + 3, color = Palette.Ink, enabled = false });
            slots[i] = box.AddComponent(new ChildLockInputNumView { imageWidget = img, digits = digits });
        }
        view.inputNums = slots;

        // A pad of two rows, 1 to 5 and 6 to 9 then 0, read left to right as on every keypad.
        for (var k = 0; k < 10; k++)
        {
            // Maps the key's place to its digit: k = 0 gives 1, k = 8 gives 9 and k = 9 gives 0.
            // The columns run from -370 to 370 and are not mirrored.
            var number = (k + 1) % 10;
            var x = (k % 5 - 2) * 185f;
            var y = k < 5 ? -120f : -300f;
            var key = GameObject.CreateUI("Key" + number, frame);
            key.rectTransform!.Place(new(0.5f, 0.5f), new(x, y), new(160f, 160f));
            // The colour is copied into a local of the loop body because the sprite function may
            // run after the loop. Had it used k directly, all keys would share one variable, which
            // ends at 10, and get the same colour.
            var rim = Palette.BrightAt(k);
            key.AddComponent(new Image { spriteLater = () => Shapes.RoundButton(ButtonIcon.Blank, rim, 160), sortingOrder = LockOrder + 3 });
            var b = key.AddComponent<Button>();
            var face = GameObject.CreateUI("Digit", key.transform);
            face.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(96f, 96f));
            var img = face.AddComponent(new Image { preserveAspect = true, raycastTarget = false, sortingOrder = LockOrder + 4, color = Palette.Ink });
            key.AddComponent(new ChildLockButtonView { number = number, buttonWidget = b, imageWidget = img, dialogView = view }).Wire();
        }
        layer.SetActive(false);
        return view;
    }

    /// <summary>
    /// Finds the picture for a digit: the first catalog entry for that number with a non-blank
    /// image wins. Entries with a blank image are passed over, and if none is left the name
    /// becomes, for 7, "glyph:7".
    /// </summary>
    private static string DigitPicture(GameSettings catalog, int n)
    {
        foreach (var s in catalog.numberSettings)
            if (s.number == n && !string.IsNullOrWhiteSpace(s.image)) return s.image;
        return "glyph:" + n;
    }

    /// <summary>
    /// Builds the confirmation's layout without any words: the two lines and the button's text go
    /// to the view empty. Their labels are made without a catalog, so Label applies no edition
    /// settings to them.
    /// </summary>
    private static RatingConfirmationDialogView BuildConfirmation(Transform canvas, GameSettings catalog)
    {
        const float w = 1000f, h = 640f;
        var layer = Layer("RatingConfirmation", canvas, ConfirmationOrder, w, h, Palette.Sun, out var frame);
        var close = CloseButton(layer.transform, catalog.IsRtl, w, h, ConfirmationOrder);
        Picture("Heart", frame, new(0f, 215f), 110f, "pictures/red-heart.svg", ConfirmationOrder + 2);
        var top = Label("Top", frame, new(0f, 100f), new(860f, 100f), 64, ConfirmationOrder + 2, null);
        var bottom = Label("Bottom", frame, new(0f, -10f), new(860f, 110f), 46, ConfirmationOrder + 2, null);
        var ok = GameObject.CreateUI("OkButton", frame);
        ok.rectTransform!.Place(new(0.5f, 0.5f), new(0f, -165f), new(360f, 130f));
        ok.AddComponent(new Image { spriteLater = () => Shapes.Pill(360, 130, Palette.Leaf), sortingOrder = ConfirmationOrder + 3 });
        var okButton = ok.AddComponent<Button>();
        var okText = Label("Text", ok.transform, Vector2.Zero, new(320f, 110f), 52, ConfirmationOrder + 4, null);
        okText.color = Palette.Cloud;
        var view = layer.AddComponent(new RatingConfirmationDialogView { topText = top, bottomText = bottom, okText = okText, okButton = okButton, closeButton = close });
        layer.SetActive(false);
        return view;
    }

    /// <summary>
    /// Lays out the parents' page row by row and gives its view the controls as arrays, where a
    /// button and its mark share an index. Version, credits, privacy and the edition note are left
    /// without text here. The pages opened from it are passed as functions and built only when
    /// those are called.
    /// </summary>
    private static ParentSettingsView BuildParents(Transform canvas, GameSettings catalog)
    {
        const float w = 1500f, h = 980f;
        var rtl = catalog.IsRtl;
        var texts = ParentTexts.For(catalog.language);
        var layer = Layer("ParentSettings", canvas, ParentsOrder, w, h, Palette.Ocean, out var frame);
        var close = CloseButton(layer.transform, rtl, w, h, ParentsOrder);
        // The rows, top to bottom. The frame's art leaves about 424 above the centre and 387 below it; a chosen
        // pill's mark is 102 high, so rows with choices stand at least that far apart.
        const float titleY = 385f, musicY = 300f, effectsY = 195f, editionY = 92f, noteY = 22f, tracingY = -47f, handY = -150f;
        // The lower lines are packed tightly. The hand row's mark ends at -201 and the about line
        // begins at -204; the privacy line ends at -376, within the 387 the frame leaves. Moving
        // one row means checking its neighbours.
        const float aboutY = -222f, creditsY = -288f, privacyY = -358f;
        var title = Label("Title", frame, new(0f, titleY), new(620f, 90f), 60, ParentsOrder + 2, catalog);
        title.text = texts.Parents;
        var view = layer.AddComponent(new ParentSettingsView { closeButton = close });

        // Rows read from the label's side: the label at the start, the controls after it.
        var side = rtl ? 1f : -1f;
        // With side = -1, left to right, labels are centred at -470 and controls run to the right;
        // with side = 1 everything is mirrored. Positions in this method are written as side or
        // -side times a distance for that reason.
        view.musicLevel = VolumeRow(frame, texts.MusicVolume, musicY, side, catalog, out view.musicDown, out view.musicUp);
        view.effectsLevel = VolumeRow(frame, texts.EffectsVolume, effectsY, side, catalog, out view.effectsDown, out view.effectsUp);

        var editionLabel = Label("EditionLabel", frame, new(side * 470f, editionY), new(380f, 80f), 48, ParentsOrder + 2, catalog);
        editionLabel.text = texts.Edition;
        // The arrays are sized by EditionNames while the loop also indexes GameOptions.Editions,
        // so the latter needs at least as many entries or the build throws.
        view.editionButtons = new Button[EditionNames.Length];
        view.editionMarks = new Image[EditionNames.Length];
        for (var i = 0; i < EditionNames.Length; i++)
        {
            // Left to right, the pills stand at -120, 180 and 480. No catalog is passed, so the
            // running edition's settings are not applied to these names and the lines below choose
            // the font instead.
            var name = ChoicePill("Edition" + GameOptions.Editions[i], frame, new(-side * (i * 300f - 120f), editionY), out view.editionButtons[i], out view.editionMarks[i]);
            // Each name in its own script, so a parent finds their alphabet whatever the game shows now.
            name.font = i == 2 ? FontLibrary.Andika : FontLibrary.Vazirmatn;
            name.arabicShaping = i == 1;
            name.unshaped = i == 2;
            name.text = EditionNames[i];
        }
        // The note fits in the gap between two rows: the edition marks end at 41, the tracing
        // marks begin at 4, and this box covers 39 to 5. A taller note would run under the marks.
        view.editionNote = Label("EditionNote", frame, new(0f, noteY), new(1200f, 34f), 28, ParentsOrder + 2, catalog);
        view.editionNote.color = Palette.Grape;

        var toleranceLabel = Label("TracingLabel", frame, new(side * 470f, tracingY), new(380f, 80f), 48, ParentsOrder + 2, catalog);
        toleranceLabel.text = texts.Tracing;
        // The number of steps comes from the language's texts. Three fit: a fourth pill would be
        // centred at 780, outside the panel's half width of 750.
        view.toleranceButtons = new Button[texts.ToleranceSteps.Length];
        view.toleranceMarks = new Image[texts.ToleranceSteps.Length];
        for (var i = 0; i < texts.ToleranceSteps.Length; i++)
            ChoicePill("Tolerance" + i, frame, new(-side * (i * 300f - 120f), tracingY), out view.toleranceButtons[i], out view.toleranceMarks[i], catalog).text = texts.ToleranceSteps[i];

        var handLabel = Label("HandLabel", frame, new(side * 470f, handY), new(380f, 80f), 48, ParentsOrder + 2, catalog);
        handLabel.text = texts.Hand;
        // This row has room for two choices only, at 120 and 180 from the centre, because the
        // children button stands at 480, where a third pill would go.
        view.handButtons = new Button[texts.Hands.Length];
        view.handMarks = new Image[texts.Hands.Length];
        for (var i = 0; i < texts.Hands.Length; i++)
        {
            var pill = ChoicePill("Hand" + i, frame, new(-side * (i * 300f - 120f), handY), out view.handButtons[i], out view.handMarks[i], catalog);
            pill.text = texts.Hands[i];
        }

        var about = Label("About", frame, new(0f, aboutY), new(1300f, 36f), 28, ParentsOrder + 2, catalog);
        view.versionText = about;
        // Names and version numbers read left to right, in Latin letters and digits, in every edition; three lines.
        var credits = Label("Credits", frame, new(0f, creditsY), new(1300f, 100f), 22, ParentsOrder + 2, null);
        credits.unshaped = true;
        credits.font = FontLibrary.Andika;
        credits.color = Palette.Shade(Palette.Ink, 0.25f);
        view.creditsText = credits;
        var privacy = Label("Privacy", frame, new(0f, privacyY), new(1300f, 36f), 28, ParentsOrder + 2, catalog);
        privacy.color = Palette.Grape;
        view.privacyText = privacy;
        // On the title's row, at the labels' side: clear of the first row below it.
        view.progressButton = Progress.ProgressViewBuilder.OpenButton(frame, catalog, new(side * 470f, titleY));
        // Laid out when first opened, so the menu loads as fast as before.
        view.buildProgress = () => Progress.ProgressViewBuilder.Build(canvas, catalog);
        // On the hand row's free end: the children of this install.
        view.childrenButton = Profiles.ProfilesPageBuilder.OpenButton(frame, catalog, new(-side * 480f, handY));
        // The function keeps this canvas and catalog, so the page is later built under the same
        // canvas and in the same edition as the rest.
        view.buildChildren = () => Profiles.ProfilesPageBuilder.Build(canvas, catalog);
        // Shares the title's height and the end where the close button sits, 680 from the centre.
        // It therefore stands at 400, further in than the progress button's 470 on the other end.
        view.voicesButton = Voices.VoicesViewBuilder.OpenButton(frame, catalog, new(-side * 400f, 385f));
        view.buildVoices = () => Voices.VoicesViewBuilder.Build(canvas, catalog);
        layer.SetActive(false);
        return view;
    }

    /// <summary>A choice of a row: a cream pill with its name, and the sun-coloured mark behind it when chosen.</summary>
    private static RtlText ChoicePill(string name, Transform frame, Vector2 at, out Button button, out Image mark, GameSettings? catalog = null)
    {
        // The mark is a child of the pill but is drawn behind it by a lower order. Being 290 by
        // 102 against 270 by 84, it shows as a rim of 10 at the ends and 9 above and below. Which
        // marks are visible is not decided here.
        var pill = GameObject.CreateUI(name, frame);
        pill.rectTransform!.Place(new(0.5f, 0.5f), at, new(270f, 84f));
        var chosen = GameObject.CreateUI("Chosen", pill.transform);
        chosen.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(290f, 102f));
        mark = chosen.AddComponent(new Image { spriteLater = () => Shapes.Pill(290, 102, Palette.Sun), raycastTarget = false, sortingOrder = ParentsOrder + 2 });
        pill.AddComponent(new Image { spriteLater = () => Shapes.Pill(270, 84, Palette.Cream), sortingOrder = ParentsOrder + 3 });
        button = pill.AddComponent<Button>();
        return Label("Name", pill.transform, Vector2.Zero, new(250f, 76f), 42, ParentsOrder + 4, catalog);
    }

    /// <summary>
    /// Lays out one volume row and returns its level dots, lowest first, with the two buttons as
    /// out values. Both rows use the same object names under one frame, so reach these controls
    /// through the returned references and not by name.
    /// </summary>
    private static Image[] VolumeRow(Transform frame, string text, float y, float side, GameSettings catalog, out Button? down, out Button? up)
    {
        var label = Label("Volume" + text, frame, new(side * 470f, y), new(380f, 80f), 48, ParentsOrder + 2, catalog);
        label.text = text;
        down = RoundButton("Quieter", frame, new(0.5f, 0.5f), new(side * 230f, y), 100f, "pictures/muted-speaker.svg", Palette.Grape, ParentsOrder + 3);
        up = RoundButton("Louder", frame, new(0.5f, 0.5f), new(-side * 330f, y), 100f, "pictures/speaker-high-volume.svg", Palette.Grape, ParentsOrder + 3);
        var dots = new Image[ParentPreferences.MaxVolume];
        for (var i = 0; i < dots.Length; i++)
        {
            // Steps 92 at a time from the quieter button towards the louder one: left to right,
            // -138, -46, 46, 138, 230. The louder button begins at 280, so five dots fit and a
            // sixth, at 322, would lie under it. Heights grow by 12 a dot, from 40 to 88 for the
            // fifth.
            var x = side * 230f - side * (i + 1) * 92f;
            var dot = GameObject.CreateUI("Level" + i, frame);
            dot.rectTransform!.Place(new(0.5f, 0.5f), new(x, y), new(70f, 40f + i * 12f));
            dots[i] = dot.AddComponent(new Image { spriteLater = () => Shapes.Pill(70, 100, Palette.Cloud), raycastTarget = false, sortingOrder = ParentsOrder + 2 });
        }
        return dots;
    }

    /// <summary>A full-screen layer: a veil that catches every touch and a framed panel in the middle.</summary>
    internal static GameObject Layer(string name, Transform canvas, int order, float w, float h, Color border, out Transform frame)
    {
        // The layer is returned active, so the caller hides it when it is filled. Contents go
        // under the frame, whose centre is their origin, while the view and the close button go on
        // the layer itself. The panel takes touches too, so a tap between its controls stops
        // there.
        var layer = GameObject.CreateUI(name, canvas);
        layer.rectTransform!.Stretch();
        var veil = GameObject.CreateUI("Veil", layer.transform);
        veil.rectTransform!.Stretch(-40f, -40f, -40f, -40f);
        veil.AddComponent(new Image { color = Palette.Ink.WithAlpha(0.55f), raycastTarget = true, sortingOrder = order });
        var panel = GameObject.CreateUI("Frame", layer.transform);
        panel.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(w, h));
        panel.AddComponent(new Image { spriteLater = () => Shapes.DialogFrame((int)w, (int)h, border), raycastTarget = true, sortingOrder = order + 1 });
        frame = panel.transform;
        return layer;
    }

    /// <summary>The close button at the panel's top corner on the reading side's end.</summary>
    internal static Button CloseButton(Transform layer, bool rtl, float w, float h, int order)
    {
        // The centre of the button lies 70 in from both edges of the panel. For 1400 by 960 that
        // is (630, 410), or (-630, 410) in right-to-left editions, which holds because the panel
        // is centred in the layer.
        var x = (w / 2f - 70f) * (rtl ? -1f : 1f);
        var b = RoundButton("CloseButton", layer, new(0.5f, 0.5f), new(x, h / 2f - 70f), 120f, null, Palette.Tomato, order + 5);
        // With no picture passed, RoundButton adds no icon child; its blank face is replaced here
        // by one that has the close sign drawn in.
        b.GetComponent<Image>()!.spriteLater = () => Shapes.RoundButton(ButtonIcon.Close, Palette.Tomato, 120);
        // The back key closes the layer as this button does.
        layer.gameObject.AddComponent(new Scenes.BackClosable { close = b, order = order });
        return b;
    }

    /// <summary>A round cream button with a coloured rim and a picture on it.</summary>
    internal static Button RoundButton(string name, Transform parent, Vector2 anchor, Vector2 at, float size, string? picture, Color rim, int order)
    {
        // The face is drawn at one and a half times its size, so a 170 button asks for 255 pixels.
        // The icon takes order + 1, which callers must leave free for it.
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(anchor, at, new(size, size));
        go.AddComponent(new Image { spriteLater = () => Shapes.RoundButton(ButtonIcon.Blank, rim, (int)MathF.Ceiling(size * 1.5f)), sortingOrder = order });
        var b = go.AddComponent<Button>();
        if (picture != null) Picture("Icon", go.transform, Vector2.Zero, size * 0.62f, picture, order + 1);
        return b;
    }

    /// <summary>A picture that takes no touches, rasterised at one and a half times its size for sharp large windows.</summary>
    private static void Picture(string name, Transform parent, Vector2 at, float size, string picture, int order)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, new(size, size));
        go.AddComponent(new Image { spriteLater = () => PictureCache.Load(picture, (int)MathF.Ceiling(size * 1.5f)), preserveAspect = true, raycastTarget = false, sortingOrder = order });
    }

    /// <summary>
    /// Makes a centred text in ink; callers set the words and any other colour afterwards. A null
    /// catalog skips the edition's settings, for texts whose font is chosen by the caller or the
    /// view.
    /// </summary>
    internal static RtlText Label(string name, Transform parent, Vector2 at, Vector2 size, float fontSize, int order, GameSettings? catalog)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, size);
        var l = go.AddComponent<RtlText>();
        // Apply runs before the lines below so that the caller's font size, and the colour,
        // alignment and order set there, have the last word.
        if (catalog != null) EditionFit.Apply(l, catalog);
        l.fontSize = fontSize;
        l.color = Palette.Ink;
        l.alignment = TextAnchor.MiddleCenter;
        l.sortingOrder = order;
        return l;
    }

    private static Sprite MenuCard(int size, Color color) => Shapes.Pill(size, size, color);

    /// <summary>Loads the main menu on the first frame.</summary>
    private sealed class OpenMainMenu : Component
    {
        protected override void Update()
        {
            // Disabled before the load is requested, so a further frame in this scene cannot ask
            // for the main menu a second time.
            enabled = false;
            runtime.Scenes.LoadScene(SceneNames.MainScene);
        }
    }
}
