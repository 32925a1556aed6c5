/*
 * Builds the object tree of a page for listing, playing and recording voices, plus the button that
 * leads to it. Build places the controls, stores those needed later in a VoicesView, and returns
 * that view with the page switched off. Row assembles one list entry, while Round, Arrow, Picture
 * and Pill are the small factories that Build and Row draw on. One sign, s, mirrors the horizontal
 * offsets for right-to-left languages, so a new off-centre control has to use it too. These
 * methods attach no click handlers; whoever receives the buttons has to do that.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Voices;

/// <summary>Lays out the Voices page in the parent area's look, and the pill on the parents' page that opens it.</summary>
public static class VoicesViewBuilder
{
    private const float W = 1840f, H = 1040f;
    /// <summary>
    /// Rows are 800 by 78 and placed by their centres, so 420 leaves a 40-unit gutter between the
    /// columns and a step of 86 leaves 8 between rows. Changing the row size in Row means changing
    /// these as well.
    /// </summary>
    private const float ColumnX = 420f, RowTop = 240f, RowStep = 86f;
    /// <summary>
    /// Base of the page's sorting orders: backings use +2, pills and texts +3, pill labels and
    /// round buttons +4, and details on top of those +5.
    /// </summary>
    private const int O = ParentArea.ProgressOrder;

    public static Button OpenButton(Transform frame, GameSettings catalog, Vector2 at)
    {
        // Built by hand instead of through Pill, because Pill sorts on this page's order and this
        // button has to sort with the parents' page.
        var pill = GameObject.CreateUI("VoicesButton", frame);
        pill.rectTransform!.Place(new(0.5f, 0.5f), at, new(300f, 76f));
        pill.AddComponent(new Image { spriteLater = () => Shapes.Pill(300, 76, Palette.Berry), sortingOrder = ParentArea.ParentsOrder + 3 });
        var b = pill.AddComponent<Button>();
        var label = ParentArea.Label("Label", pill.transform, Vector2.Zero, new(270f, 68f), 38, ParentArea.ParentsOrder + 4, catalog);
        label.color = Palette.Cloud;
        label.text = VoiceTexts.For(catalog.language).Open;
        return b;
    }

    public static VoicesView Build(Transform canvas, GameSettings catalog)
    {
        var rtl = catalog.IsRtl;
        var t = VoiceTexts.For(catalog.language);
        // s points to the side rows start on.
        var s = rtl ? 1f : -1f;
        var layer = ParentArea.Layer("Voices", canvas, O, W, H, Palette.Berry, out var frame);
        var close = ParentArea.CloseButton(layer.transform, rtl, W, H, O);
        var title = ParentArea.Label("Title", frame, new(0f, 432f), new(1400f, 70f), 48, O + 2, catalog);
        title.text = t.Title;
        // The view is attached with just its close button set and the other fields are filled in
        // below, so nothing may rely on them until Build returns.
        var view = layer.AddComponent(new VoicesView { closeButton = close });
        view.player = layer.AddComponent<AudioSource>();

        view.listButtons = new Button[t.Lists.Length];
        view.listMarks = new Image[t.Lists.Length];
        for (var i = 0; i < t.Lists.Length; i++)
        {
            // Works out to s * (700 - 330 * i): left to right, the lists sit at -700, -370 and
            // -40. A fourth would land at 290 and run under the record-all button, which begins at
            // 310.
            var at = new Vector2(s * (760f - i * 330f) - s * 60f, 330f);
            var chosen = GameObject.CreateUI("Chosen", frame);
            // Eight units larger than the button on each side and one order below it, so it shows
            // as a rim around the chosen list.
            chosen.rectTransform!.Place(new(0.5f, 0.5f), at, new(316f, 92f));
            view.listMarks[i] = chosen.AddComponent(new Image { spriteLater = () => Shapes.Pill(316, 92, Palette.Sun), raycastTarget = false, sortingOrder = O + 2 });
            // The index doubles as the VoiceKind value, so t.Lists has to keep the order of that
            // enum.
            view.listButtons[i] = Pill("List" + (VoiceKind)i, frame, at, new(300f, 76f), Palette.Cream, t.Lists[i], catalog, Palette.Ink);
        }
        view.recordAllButton = Pill("RecordAll", frame, new(-s * 560f, 330f), new(500f, 76f), Palette.Tomato, t.RecordAll, catalog);

        view.rows = new VoicesView.Row[VoicesView.RowsPerPage];
        for (var i = 0; i < view.rows.Length; i++)
        {
            var column = i / VoicesView.RowsPerColumn;
            // Column 0 goes on the side where reading starts and any other index on the opposite
            // side, so more than two columns would overlap.
            var cx = (column == 0 ? s : -s) * ColumnX;
            var y = RowTop - i % VoicesView.RowsPerColumn * RowStep;
            view.rows[i] = Row(frame, i, cx, y, s, catalog);
        }

        // One step below the last row, raised by 14, which puts the pager 72 under that row's
        // centre.
        var pageY = RowTop - VoicesView.RowsPerColumn * RowStep + 14f;
        // In right-to-left both the positions and the icons swap, so the left-hand arrow keeps the
        // Previous icon while it turns to the next page.
        view.previousPage = Arrow("PreviousPage", frame, new(s * 130f, pageY), rtl ? ButtonIcon.Next : ButtonIcon.Previous);
        view.nextPage = Arrow("NextPage", frame, new(-s * 130f, pageY), rtl ? ButtonIcon.Previous : ButtonIcon.Next);
        view.pageText = ParentArea.Label("PageText", frame, new(0f, pageY), new(160f, 60f), 34, O + 3, catalog);

        view.message = ParentArea.Label("Message", frame, new(0f, -316f), new(1680f, 50f), 30, O + 3, catalog);
        view.message.color = Palette.Grape;

        // The studio: what is being said, the level meter, and the buttons of the take.
        const float studioY = -376f;
        view.takeText = ParentArea.Label("Take", frame, new(s * 660f, studioY), new(400f, 70f), 44, O + 3, catalog);
        view.meter = new Image[12];
        for (var i = 0; i < view.meter.Length; i++)
        {
            var bar = GameObject.CreateUI("Level" + i, frame);
            // Bars run from the starting side towards the middle, from 410 down to 124, and grow
            // from 24 to 68 high.
            bar.rectTransform!.Place(new(0.5f, 0.5f), new(s * (410f - i * 26f), studioY), new(18f, 24f + i * 4f));
            view.meter[i] = bar.AddComponent(new Image { spriteLater = () => Shapes.Pill(18, 72, Palette.Cloud), raycastTarget = false, sortingOrder = O + 3, color = view.meterOff });
        }
        // In reading order after the meter: hear, keep, try again, skip (or the one button that starts or stops a take).
        Vector2 Slot(int i) => new(-s * (30f + i * 225f), studioY);
        // Record, stop and hear share slot 0, so the view has to show one of them at a time. Slots
        // are 225 apart for 210-wide buttons, leaving 15 between them.
        view.studioRecord = Pill("StudioRecord", frame, Slot(0), new(210f, 70f), Palette.Tomato, t.Record, catalog);
        view.stopButton = Pill("Stop", frame, Slot(0), new(210f, 70f), Palette.Tomato, t.Stop, catalog);
        view.hearButton = Pill("Hear", frame, Slot(0), new(210f, 70f), Palette.Ocean, t.Hear, catalog);
        view.keepButton = Pill("Keep", frame, Slot(1), new(210f, 70f), Palette.Leaf, t.Keep, catalog);
        view.againButton = Pill("Again", frame, Slot(2), new(210f, 70f), Palette.Tangerine, t.Again, catalog);
        view.skipButton = Pill("Skip", frame, Slot(3), new(210f, 70f), Palette.Grape, t.Skip, catalog);

        var note = ParentArea.Label("Private", frame, new(0f, 390f), new(1200f, 36f), 24, O + 2, catalog);
        note.color = Palette.Shade(Palette.Ink, 0.3f);
        note.text = t.Private;

        layer.SetActive(false);
        return view;
    }

    private static VoicesView.Row Row(Transform frame, int index, float cx, float y, float s, GameSettings catalog)
    {
        var go = GameObject.CreateUI("Row" + index, frame);
        go.rectTransform!.Place(new(0.5f, 0.5f), new(cx, y), new(800f, 78f));
        go.AddComponent(new Image { spriteLater = () => Shapes.Pill(800, 78, Palette.Cream), raycastTarget = false, sortingOrder = O + 2 });
        // Positive offsets point to the side where reading starts, so the picture at 350 leads the
        // row and delete at -332 ends it, in both directions.
        Vector2 At(float u) => new(s * u, 0f);
        var pic = GameObject.CreateUI("Picture", go.transform);
        pic.rectTransform!.Place(new(0.5f, 0.5f), At(350f), new(64f, 64f));
        var picture = pic.AddComponent(new Image { preserveAspect = true, raycastTarget = false, color = Palette.Ink, sortingOrder = O + 3 });
        var tag = GameObject.CreateUI("Letter", go.transform);
        tag.rectTransform!.Place(new(0.5f, 0.5f), At(318f) + new Vector2(0f, -20f), new(38f, 38f));
        tag.AddComponent(new Image { spriteLater = () => Shapes.Pill(60, 60, Palette.Sun), raycastTarget = false, sortingOrder = O + 4 });
        var glyph = GameObject.CreateUI("Glyph", tag.transform);
        glyph.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(28f, 28f));
        // The badge kept in the row is the glyph alone; the disc behind it is the parent object,
        // which this flag does not hide.
        var badge = glyph.AddComponent(new Image { preserveAspect = true, raycastTarget = false, color = Palette.Ink, sortingOrder = O + 5, enabled = false });
        var text = ParentArea.Label("Text", go.transform, At(112f), new(340f, 76f), 30, O + 3, catalog);
        text.alignment = s > 0 ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        text.wordWrap = true;
        text.maxWidth = 340f;
        // The heart and the damaged sign occupy the same spot and both start disabled, so at most
        // one should be enabled for a row.
        var mark = Picture("Heart", go.transform, At(-80f), 48f, "pictures/red-heart.svg", O + 3);
        var damaged = Picture("Damaged", go.transform, At(-80f), 48f, "pictures/red-triangle.svg", O + 3);
        var play = Round("Play", go.transform, At(-158f), 68f, ButtonIcon.Play, Palette.Ocean);
        var record = Round("Record", go.transform, At(-242f), 68f, ButtonIcon.Blank, Palette.Tomato);
        // The blank round button gets its red dot as a child one order higher, and the dot ignores
        // raycasts so that presses reach the button.
        var dot = GameObject.CreateUI("Dot", record.transform);
        dot.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(30f, 30f));
        dot.AddComponent(new Image { spriteLater = () => Shapes.Pill(45, 45, Palette.Tomato), raycastTarget = false, sortingOrder = O + 5 });
        var delete = Round("Delete", go.transform, At(-332f), 58f, ButtonIcon.Close, Palette.Grape);
        return new VoicesView.Row { root = go, picture = picture, badge = badge, text = text, mark = mark, damaged = damaged, play = play, record = record, delete = delete };
    }

    private static Button Round(string name, Transform parent, Vector2 at, float size, ButtonIcon icon, Color rim)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, new(size, size));
        // The sprite is drawn at one and a half times the layout size, rounded up: 68 units give
        // 102 pixels.
        var px = (int)MathF.Ceiling(size * 1.5f);
        go.AddComponent(new Image { spriteLater = () => Shapes.RoundButton(icon, rim, px), sortingOrder = O + 4 });
        return go.AddComponent<Button>();
    }

    private static Button Arrow(string name, Transform parent, Vector2 at, ButtonIcon icon) => Round(name, parent, at, 70f, icon, Palette.Grape);

    private static Image Picture(string name, Transform parent, Vector2 at, float size, string picture, int order)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, new(size, size));
        var px = (int)MathF.Ceiling(size * 1.5f);
        return go.AddComponent(new Image { spriteLater = () => PictureCache.Load(picture, px), preserveAspect = true, raycastTarget = false, sortingOrder = order, enabled = false });
    }

    /// <summary>
    /// Without an ink the label is Cloud, so a pale pill has to pass a dark one, as the Cream list
    /// buttons do.
    /// </summary>
    private static Button Pill(string name, Transform parent, Vector2 at, Vector2 size, Color color, string text, GameSettings? catalog, Color? ink = null)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, size);
        go.AddComponent(new Image { spriteLater = () => Shapes.Pill((int)size.X, (int)size.Y, color), sortingOrder = O + 3 });
        var b = go.AddComponent<Button>();
        // The label is inset by 12 at each side and 5 above and below: a 300 by 76 pill leaves 276
        // by 66 for text.
        var label = ParentArea.Label("Label", go.transform, Vector2.Zero, size - new Vector2(24f, 10f), 34, O + 4, catalog);
        label.color = ink ?? Palette.Cloud;
        label.text = text;
        return b;
    }
}
