/*
 * Lays out a fixed page of letters, labels, pictures and shapes for the edition in use, and
 * animates one letter. Build works down the screen, placing everything through Ui, which Picture
 * and Label call, at offsets from the middle of the root. Sort orders stack the layers, from the
 * sky at -10 to the hint hand at 4. After Build only RevealDemo does work: Awake fetches the mask
 * and makes a texture of its size, Update repaints it when the threshold moves, and Collect draws
 * it.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.DevScenes.Gallery;

/// <summary>
/// A developer scene that shows the text and art of one edition: every letter alone and in its beginning form,
/// shaped labels in the three scripts, a sample of the picture set and of our own shapes, and a letter revealed
/// left to right by a moving threshold.
/// </summary>
public static class ArtGalleryScene
{
    public const string SceneName = "ArtGallery";

    // Until the catalogs are wired in, the alphabets of the three editions.
    public static readonly string[] Farsi = "ا ب پ ت ث ج چ ح خ د ذ ر ز ژ س ش ص ض ط ظ ع غ ف ق ک گ ل م ن و ه ی".Split(' ');
    public static readonly string[] Arabic = "ا ب ت ث ج ح خ د ذ ر ز س ش ص ض ط ظ ع غ ف ق ك ل م ن ه و ي".Split(' ');
    public static readonly string[] EnglishCapitals = [.. Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString())];
    /// <summary>
    /// Must keep the order and length of EnglishCapitals, since Build pairs the two by index.
    /// </summary>
    public static readonly string[] EnglishSmall = [.. Enumerable.Range(0, 26).Select(i => ((char)('a' + i)).ToString())];

    private static readonly string[] SamplePictures =
        ["pictures/red-apple.svg", "pictures/cat.svg", "pictures/rocket.svg", "pictures/locomotive.svg", "pictures/ferris-wheel.svg", "pictures/trophy.svg", "pictures/dog.svg", "pictures/sunflower.svg"];

    /// <summary>Registers the scene; it shows the edition the run has when it is built.</summary>
    public static void Register(Runtime runtime) =>
        runtime.Scenes.Register(SceneName, _ => Build(runtime, runtime.Services.Require<Quillora.App.AppEnvironment>().Edition));

    private static void Build(Runtime rt, string edition)
    {
        // Only "english" and "arabic" are tested for; another edition name gets the Farsi letters
        // and wording, laid out right to left.
        var english = edition == "english";
        var rtl = !english;
        var font = FontLibrary.ForEdition(edition);
        var arabic = edition == "arabic";

        var root = new GameObject(rt, "Gallery", null, true);
        root.rectTransform!.Stretch();
        Picture(root, "Sky", Vector2.Zero, Shapes.Sky(1920, 1080), -10);
        Picture(root, "Hills", new(0, -540), Shapes.Hills(1920, 300), -9);

        var panel = Picture(root, "Letters panel", new(0, 262), Shapes.DialogFrame(1880, 540, Palette.Tangerine), -5);
        _ = panel;

        // Letters: isolated row above the beginning row, in reading order (right to left for Farsi and Arabic).
        var isolated = english ? EnglishCapitals : arabic ? Arabic : Farsi;
        // English pairs each capital with its small letter. The other editions reuse the same
        // letters, and FormText turns each into its beginning form below.
        var beginning = english ? EnglishSmall : isolated;
        var perRow = english ? 13 : 16;
        const int box = 92;
        var cell = english ? 132f : 108f;
        for (var i = 0; i < isolated.Length; i++)
        {
            var col = i % perRow;
            var block = i / perRow;
            // Centres a full row on zero and mirrors it for right-to-left scripts. The first Farsi
            // letter gets (0 - 7.5) * 108 * -1 = 810, at the right; the first English one gets (0
            // - 6) * 132 = -792, at the left.
            var x = (col - (perRow - 1) / 2f) * cell * (rtl ? -1 : 1);
            // A block is two rows, isolated and beginning, so each block steps down 2 * (92 + 14)
            // = 212: block 0 is at 455 and block 1 at 243. The beginning row sits 98 below its
            // isolated row.
            var y = 455 - block * 2 * (box + 14);
            var iso = english ? isolated[i] : isolated[i];
            var beg = english ? beginning[i] : GlyphPictures.FormText(beginning[i], GlyphForm.Beginning);
            var a = Picture(root, "Isolated " + iso, new(x, y), GlyphPictures.Get(font, iso, box, rtl), 0);
            a.color = Palette.Ink;
            var b = Picture(root, "Beginning " + beginning[i], new(x, y - box - 6), GlyphPictures.Get(font, beg, box, rtl), 0);
            b.color = Palette.Grape;
        }

        // Shaped labels: one per script, then a wrapped label in the edition's language.
        Label(root, "من 5 سیب دارم", new(640, -55), new(560, 80), FontLibrary.Vazirmatn, TextMode.Farsi, 54, TextAnchor.MiddleCenter, Palette.Ink);
        Label(root, "عندي 5 تفاحات", new(80, -55), new(520, 80), FontLibrary.Vazirmatn, TextMode.Arabic, 54, TextAnchor.MiddleCenter, Palette.Tomato);
        Label(root, "I have 5 apples", new(-560, -55), new(600, 80), FontLibrary.Andika, TextMode.Unshaped, 54, TextAnchor.MiddleCenter, Palette.Grass, FontStyle.Bold);
        var wrapped = english ? "Trace the letter, then pop 12 balloons!" : arabic ? "ارسم الحرف ثم فرقع 12 بالونا" : "حرف را بکش و بعد 12 بادکنک را بترکان";
        Label(root, wrapped, new(0, -160), new(440, 120), font, english ? TextMode.Unshaped : arabic ? TextMode.Arabic : TextMode.Farsi, 40,
            TextAnchor.MiddleCenter, Palette.Berry);

        // Pictures from the emoji set.
        for (var i = 0; i < SamplePictures.Length; i++)
            Picture(root, SamplePictures[i], new(-860 + i * 110, -300), PictureCache.Load(SamplePictures[i], 100), 0);
        // Takes the ninth place in the row above, -860 + 8 * 110 = 20, so a ninth sample picture
        // would cover it.
        Picture(root, "Missing picture", new(20, -300), PictureCache.Load("pictures/no-such-picture.svg", 90), 0);

        // Our own shapes.
        for (var i = 0; i < 4; i++)
            Picture(root, "Balloon", new(140 + i * 80, -285), Shapes.Balloon(Palette.BrightAt(i * 2), 150), 1);
        var card = Picture(root, "Card front", new(520, -285), Shapes.CardFront(100, 134), 1);
        var cardLetter = Picture(root, "Card letter", new(520, -285), GlyphPictures.Get(font, isolated[1], 80, rtl), 2);
        cardLetter.color = Palette.Ink;
        _ = card;
        Picture(root, "Card back", new(630, -285), Shapes.CardBack(Palette.Tomato, 100, 134), 1);
        Picture(root, "Star", new(730, -262), Shapes.Star(true, 64), 1);
        Picture(root, "Empty star", new(800, -262), Shapes.Star(false, 64), 1);
        Picture(root, "Ring", new(870, -262), Shapes.Ring(64), 1);
        Picture(root, "Glow", new(730, -327), Shapes.GlowDot(56), 1);
        Picture(root, "Sparkle", new(800, -327), Shapes.Sparkle(56), 1);
        for (var i = 0; i < 4; i++)
        {
            // A two by two grid: i / 2 is an integer division, so pieces 0 and 1 share the upper
            // row and 2 and 3 the lower. Piece 3 lands at (886, -338).
            var cf = Picture(root, "Confetti", new(850 + (i % 2) * 36, -312 - i / 2 * 26), Shapes.Confetti(Palette.BrightAt(i + 3), 30), 1);
            cf.transform.localRotation = i * 35f;
        }

        var icons = new[] { ButtonIcon.Previous, ButtonIcon.Next, ButtonIcon.Retry, ButtonIcon.Home, ButtonIcon.Play, ButtonIcon.Close };
        // Paired with icons by index, so a new icon needs a colour here too.
        var colours = new[] { Palette.Sky, Palette.Leaf, Palette.Tomato, Palette.Tangerine, Palette.Grape, Palette.Berry };
        for (var i = 0; i < icons.Length; i++)
            Picture(root, "Button " + icons[i], new(-860 + i * 110, -430), Shapes.RoundButton(icons[i], colours[i], 96), 1);
        Picture(root, "Hint hand", new(-150, -392), Shapes.HintHand(120), 4);

        // The tracing reveal: a letter uncovered left to right by a moving threshold.
        var revealLetter = english ? "B" : isolated[1];
        var reveal = Ui(root, "Reveal", new(300, -430), new(160, 160));
        // The fields are set before the component is attached because Awake reads them once;
        // changing the letter, font or box later would not rebuild the mask.
        reveal.AddComponent(new RevealDemo { FontPath = font, Text = revealLetter, Box = 160, Rtl = rtl });
        Label(root, english ? "reveal" : arabic ? "كشف" : "نمایان", new(450, -430), new(160, 60), font, english ? TextMode.Unshaped : arabic ? TextMode.Arabic : TextMode.Farsi, 36, TextAnchor.MiddleCenter, Palette.Ink);
    }

    private static GameObject Ui(GameObject root, string name, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name, root.transform);
        go.rectTransform!.Place(new(0.5f, 0.5f), pos, size);
        return go;
    }

    private static SpriteRenderer Picture(GameObject root, string name, Vector2 pos, Sprite sprite, int order)
    {
        // The rectangle takes the sprite's region size, so a picture's size is chosen where its
        // sprite is made.
        var go = Ui(root, name, pos, new(sprite.Region.Width, sprite.Region.Height));
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }

    private static RtlText Label(GameObject root, string text, Vector2 pos, Vector2 size, string font, TextMode mode, float fontSize, TextAnchor anchor, Color color, FontStyle style = FontStyle.Normal)
    {
        var go = Ui(root, "Label " + text, pos, size);
        var l = go.AddComponent<RtlText>();
        l.text = text;
        l.font = font;
        l.fontSize = fontSize;
        l.alignment = anchor;
        l.fontStyle = style;
        // Farsi is the case where both flags stay false: shaped, but without the Arabic variant.
        l.arabicShaping = mode == TextMode.Arabic;
        l.unshaped = mode == TextMode.Unshaped;
        l.color = color;
        l.sortingOrder = 3;
        return l;
    }

    /// <summary>
    /// Recomposes a letter picture on the CPU from its ink mask: ink left of the moving threshold is solid, the rest
    /// a faint ghost. The texture is reused, so a frame allocates nothing.
    /// </summary>
    private sealed class RevealDemo : Renderer
    {
        public string FontPath = FontLibrary.Vazirmatn;
        public string Text = "ب";
        public int Box = 160;
        public bool Rtl = true;
        public float Period = 3f;
        private GlyphMask? mask;
        private Texture? tex;
        private Sprite? sprite;
        /// <summary>
        /// No real column is -1, so the first Update always paints.
        /// </summary>
        private int lastColumn = -1;

        protected override void Awake()
        {
            mask = GlyphPictures.GetMask(FontPath, Text, Box, Rtl);
            // Without a mask the texture and sprite stay null, and Update and Collect then return
            // early, so nothing is drawn.
            if (mask == null) return;
            tex = new Texture("reveal", mask.Width, mask.Height);
            sprite = new Sprite(tex);
        }

        protected override void Update()
        {
            if (mask == null || tex == null) return;
            // The sweep takes the first 80% of the period and the clamp below holds the full
            // letter for the rest. With a period of 3 seconds, 1.2 seconds gives 0.5, and from 2.4
            // to 3 seconds the value stays at 1.
            var t = runtime.Time.time % Period / (Period * 0.8f);
            var column = (int)(Mathf.Clamp01(t) * mask.Width);
            // Repaints only when the threshold reaches another pixel column, which also skips the
            // work while the full letter is held.
            if (column == lastColumn) return;
            lastColumn = column;
            var ink = Palette.Ink;
            var ghost = Palette.Shade(Palette.Sky, 0.2f);
            var px = tex.Pixels;
            var cov = mask.Coverage;
            for (var y = 0; y < mask.Height; y++)
                for (var x = 0; x < mask.Width; x++)
                {
                    // One row-by-row index serves both the mask and the texture, which holds
                    // because Awake gave them the same width and height.
                    var i = y * mask.Width + x;
                    var a = cov[i] / 255f;
                    var c = x < column ? ink : ghost.WithAlpha(0.45f);
                    var k = a * c.A;
                    // The colour is premultiplied: each channel is scaled by the same alpha that
                    // is stored. Full coverage right of the threshold gives k = 0.45, and zero
                    // coverage gives a fully transparent pixel.
                    px[i] = new Color(c.R * k, c.G * k, c.B * k, k).ToRgba32();
                }
            // The pixels were written in place, so the texture has to be told, once for the whole
            // repaint.
            tex.MarkChanged();
        }

        public override void Collect(DrawContext ctx)
        {
            if (sprite == null) return;
            var t = transform;
            ctx.List.AddSprite(sprite, t.position, 0, t.lossyScale, color, DrawLayer.UI, 2);
        }
    }
}
