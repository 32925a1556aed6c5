/*
 * Builds the progress page as a tree of UI objects and returns a ProgressView holding references
 * to the parts that change at run time. Build works down the page in fixed coordinates measured
 * from the frame's centre: the letter grid, legend and day chart on the reading side, then the
 * chosen letter's record, the suggestions and the buttons on the other. One sign, taken from the
 * catalog's direction, mirrors the horizontal positions. Small helpers make the recurring card and
 * pill shapes. No tap handlers are attached here, and the page is returned hidden, so it has to be
 * activated to appear.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Progress;

/// <summary>Lays out the progress page in the parent area's look: a framed panel over a veil, cards, a chart and pills.</summary>
public static class ProgressViewBuilder
{
    /// <summary>
    /// The panel's size in design units. The grid's outer edge is derived from W, while many other
    /// offsets are plain numbers tuned to this size, so changing it means checking those too.
    /// </summary>
    private const float W = 1840f, H = 1040f;
    /// <summary>
    /// Sets the chart's width as well as the grid's, so both columns of content end at the same
    /// edge.
    /// </summary>
    private const int Columns = 8;
    /// <summary>
    /// Cell is the distance between card centres; the 12 units left over from CardSize form the gap
    /// between neighbours.
    /// </summary>
    private const float Cell = 118f, CardSize = 106f;
    /// <summary>
    /// Base for this page's sorting orders: title and chosen mark at +2, cards at +3, their glyphs
    /// and the pill labels at +4, the letter stars at +5. Anything new has to fit into that stack.
    /// </summary>
    private const int O = ParentArea.ProgressOrder;

    /// <summary>The pill on the parents' page that opens the progress page.</summary>
    public static Button OpenButton(Transform frame, GameSettings catalog, Vector2 at)
    {
        var pill = GameObject.CreateUI("ProgressButton", frame);
        pill.rectTransform!.Place(new(0.5f, 0.5f), at, new(320f, 90f));
        // Sorted from ParentsOrder rather than O, because this pill lives on the parents' page and
        // not on the progress layer.
        pill.AddComponent(new Image { sprite = Shapes.Pill(320, 90, Palette.Tangerine), sortingOrder = ParentArea.ParentsOrder + 3 });
        var b = pill.AddComponent<Button>();
        var label = ParentArea.Label("Label", pill.transform, Vector2.Zero, new(290f, 80f), 40, ParentArea.ParentsOrder + 4, catalog);
        label.color = Palette.Cloud;
        label.text = ProgressTexts.For(catalog.language).Open;
        return b;
    }

    /// <summary>
    /// Direction and the texts set here are read once from the catalog, so these labels and the
    /// mirrored layout belong to the edition that was current at the call.
    /// </summary>
    public static ProgressView Build(Transform canvas, GameSettings catalog)
    {
        var rtl = catalog.IsRtl;
        var t = ProgressTexts.For(catalog.language);
        // The reading side: where rows start.
        var start = rtl ? 1f : -1f;
        var layer = ParentArea.Layer("Progress", canvas, O, W, H, Palette.Leaf, out var frame);
        var close = ParentArea.CloseButton(layer.transform, rtl, W, H, O);
        var title = ParentArea.Label("Title", frame, new(0f, 395f), new(1300f, 90f), 56, O + 2, catalog);
        title.text = t.Title;
        // Added before most of the page exists because its tint fields colour the legend and the
        // bars further down.
        var view = layer.AddComponent(new ProgressView { closeButton = close });

        // The alphabet, in reading order from the start side.
        var gridStart = start * (W / 2f - 110f - Cell / 2f);
        var mark = GameObject.CreateUI("Chosen", frame);
        mark.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(CardSize + 26f, CardSize + 26f));
        // One order below the cards and 26 units larger, so it shows as a rim 13 units wide around
        // a card. It starts disabled, as no letter is chosen yet.
        view.chosenMark = mark.AddComponent(new Image { sprite = Shapes.Pill(160, 160, Palette.Grape), raycastTarget = false, sortingOrder = O + 2, enabled = false });
        var letters = catalog.LetterSettings;
        view.cards = new ProgressView.Card[letters.Length];
        for (var i = 0; i < letters.Length; i++)
        {
            // Integer division gives the row and the remainder the column. Left to right,
            // gridStart is -(920 - 110 - 59) = -751, so index 9 lands in column 1, row 1, at
            // (-633, 172); right to left it is (633, 172). The legend leaves room for four rows,
            // or 32 letters: a fifth would sit at y -182, on top of it.
            var at = new Vector2(gridStart - start * (i % Columns) * Cell, 290f - i / Columns * Cell);
            // The letters are drawn when the page first opens, so the menu loads no faster or slower for it.
            var face = CardWithGlyph("Letter" + letters[i].letter, frame, at, CardSize, "", O + 3);
            var star = GameObject.CreateUI("Star", face.transform);
            // The upper corner on the side where reading ends: top right for left to right, top
            // left when mirrored.
            star.rectTransform!.Place(new(0.5f, 0.5f), new(-start * CardSize * 0.4f, CardSize * 0.4f), new(CardSize * 0.42f, CardSize * 0.42f));
            view.cards[i] = new ProgressView.Card
            {
                letter = letters[i].letter,
                face = face,
                glyph = face.transform.Find("Glyph")?.gameObject.GetComponent<Image>(),
                star = star.AddComponent(new Image { sprite = Shapes.Star(true, 72, Palette.Sun), preserveAspect = true, raycastTarget = false, sortingOrder = O + 5, enabled = false }),
                button = face.gameObject.AddComponent<Button>(),
            };
        }

        // Under the cards, top to bottom: what the tints mean, the chart's title, the chart and its days. The frame's art
        // leaves about 405 below the centre; the tallest bar's number stays under the title.
        var legendY = 290f - 4 * Cell + 14f;
        // A bar of 72 reaches y -288. The title's lower edge is at -240, which leaves 48 units for
        // the number, whose label is 36 high. Raise barMax or move baseY only with that sum in
        // mind.
        const float chartTitleY = -218f, baseY = -360f, barMax = 72f;
        var names = new[] { t.New, t.Practising, t.Known };
        // Taken from the view's own tints so the legend cannot drift from them. The order must
        // match names above, since both are read with the same index.
        var colors = new[] { view.newColor, view.practisingColor, view.knownColor };
        for (var i = 0; i < 3; i++)
        {
            var x = gridStart - start * (i * 300f - 20f);
            var sw = GameObject.CreateUI("Legend" + i, frame);
            sw.rectTransform!.Place(new(0.5f, 0.5f), new(x, legendY), new(50f, 50f));
            sw.AddComponent(new Image { sprite = Menus.MenuArt.Card(colors[i], 75), raycastTarget = false, sortingOrder = O + 3 });
            var l = ParentArea.Label("LegendText" + i, frame, new(x - start * 140f, legendY), new(220f, 48f), 34, O + 3, catalog);
            l.alignment = rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            l.text = names[i];
            // Only the last entry, the known state, carries a star, placed in the same corner as
            // on the letter cards.
            if (i == 2)
            {
                var star = GameObject.CreateUI("Star", sw.transform);
                star.rectTransform!.Place(new(0.5f, 0.5f), new(-start * 20f, 20f), new(26f, 26f));
                star.AddComponent(new Image { sprite = Shapes.Star(true, 48, Palette.Sun), preserveAspect = true, raycastTarget = false, sortingOrder = O + 4 });
            }
        }

        // Minutes a day, oldest at the start side, today at the end.
        var chartWidth = Columns * Cell;
        // Shifts from the first card's centre to the middle of the grid. Left to right that is
        // -751 + 413 = -338, so the chart spans -810 to 134, exactly the eight cells above it.
        var chartCentre = gridStart - start * (chartWidth / 2f - Cell / 2f);
        var chartTitle = ParentArea.Label("ChartTitle", frame, new(chartCentre, chartTitleY), new(chartWidth, 44f), 32, O + 3, catalog);
        chartTitle.text = t.Minutes;
        var step = chartWidth / ProgressView.Days;
        view.bars = new Image[ProgressView.Days];
        view.barValues = new RtlText[ProgressView.Days];
        view.barDays = new RtlText[ProgressView.Days];
        for (var i = 0; i < ProgressView.Days; i++)
        {
            var x = chartCentre + start * (chartWidth / 2f - step / 2f - i * step);
            var bar = GameObject.CreateUI("Bar" + i, frame);
            bar.rectTransform!.Place(new(0.5f, 0.5f), new(x, baseY), new(step * 0.62f, 4f));
            // With the pivot at the bottom edge, a change of height makes the bar grow upwards
            // from baseY instead of in both directions. The height of 4 is just a starting stub.
            bar.rectTransform.pivot = new(0.5f, 0f);
            view.bars[i] = bar.AddComponent(new Image { color = view.newColor, raycastTarget = false, sortingOrder = O + 3 });
            view.barValues[i] = ParentArea.Label("Minutes" + i, frame, new(x, baseY + 24f), new(step, 36f), 24, O + 3, catalog);
            view.barDays[i] = ParentArea.Label("Day" + i, frame, new(x, baseY - 20f), new(step, 30f), 24, O + 3, catalog);
            view.barDays[i].color = Palette.Shade(Palette.Ink, 0.3f);
        }
        view.barMaxHeight = barMax;

        // The end side, clear of the cards and the chart: the chosen letter's record, what to practise next, saving and clearing.
        var side = -start * 480f;
        var detail = CardWithGlyph("Detail", frame, new(side, 285f), 170f, "", O + 3);
        view.detailCard = detail;
        // Found by the child name that CardWithGlyph gives it, as for the letter cards and the
        // suggestions; renaming that child breaks these lookups.
        view.detailGlyph = detail.transform.Find("Glyph")?.gameObject.GetComponent<Image>();
        view.detailState = ParentArea.Label("State", frame, new(side, 170f), new(660f, 60f), 42, O + 3, catalog);
        view.detailState.color = Palette.Grape;
        view.detailText = ParentArea.Label("Record", frame, new(side, 22f), new(660f, 244f), 26, O + 3, catalog);

        var nextTitle = ParentArea.Label("NextTitle", frame, new(side, -138f), new(660f, 56f), 34, O + 3, catalog);
        nextTitle.text = t.PractiseNext;
        view.nextCards = new Image[MasteryRule.NextCount];
        view.nextGlyphs = new Image[MasteryRule.NextCount];
        for (var i = 0; i < MasteryRule.NextCount; i++)
        {
            // The index is centred around zero, and the final -1 puts the first suggestion at the
            // reading start. With three cards, left to right, x would be 355, 480 and 605.
            var x = side + start * (i - (MasteryRule.NextCount - 1) / 2f) * 125f * -1f;
            var c = CardWithGlyph("Next" + i, frame, new(x, -208f), 88f, "", O + 3);
            c.raycastTarget = false;
            view.nextCards[i] = c;
            view.nextGlyphs[i] = c.transform.Find("Glyph")!.gameObject.GetComponent<Image>()!;
        }

        // Save takes the reading start and Clear the end: left to right they cover 180 to 580 and
        // 600 to 800, inside the column's 150 to 810.
        view.saveButton = Pill("Save", frame, new(side + start * 100f, -300f), new(400f, 92f), Palette.Ocean, t.Save, catalog);
        view.clearButton = Pill("Clear", frame, new(side - start * 220f, -300f), new(200f, 92f), Palette.Tomato, t.Clear, catalog);
        // Question, Yes and No share one parent so that a single SetActive shows or hides them
        // together. They occupy the same area as the Save and Clear pills.
        var confirm = GameObject.CreateUI("ConfirmClear", frame);
        confirm.rectTransform!.Stretch();
        var question = ParentArea.Label("Question", confirm.transform, new(side, -282f), new(660f, 50f), 34, O + 3, catalog);
        question.text = t.ConfirmClear;
        view.yesButton = Pill("Yes", confirm.transform, new(side - start * 130f, -345f), new(300f, 84f), Palette.Tomato, t.Yes, catalog);
        view.noButton = Pill("No", confirm.transform, new(side + start * 150f, -345f), new(200f, 84f), Palette.Leaf, t.No, catalog);
        view.confirmRow = confirm;
        confirm.SetActive(false);
        view.note = ParentArea.Label("Note", frame, new(side, -368f), new(660f, 32f), 24, O + 3, catalog);
        view.note.color = Palette.Grape;
        // A folder's path reads left to right in Latin letters and digits, in every edition.
        view.notePath = ParentArea.Label("NotePath", frame, new(side, -396f), new(660f, 24f), 20, O + 3, null);
        view.notePath.unshaped = true;
        view.notePath.font = FontLibrary.Andika;
        view.notePath.color = Palette.Grape;

        // Hidden last, once the whole tree is in place.
        layer.SetActive(false);
        return view;
    }

    /// <summary>
    /// Makes a square card with a picture child at 72% of its size, raised by 3%: a 106 card gets a
    /// glyph of about 76, lifted about 3. The card's own sprite is left unset, and an empty picture
    /// name leaves the glyph without one too. The glyph takes order + 1 and ignores touches, so
    /// overlays need order + 2 or more and taps reach the card.
    /// </summary>
    private static Image CardWithGlyph(string name, Transform parent, Vector2 at, float size, string picture, int order)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, new(size, size));
        var card = go.AddComponent(new Image { sortingOrder = order });
        var glyph = GameObject.CreateUI("Glyph", go.transform);
        glyph.rectTransform!.Place(new(0.5f, 0.5f), new(0f, size * 0.03f), new(size * 0.72f, size * 0.72f));
        glyph.AddComponent(new Image
        {
            sprite = string.IsNullOrEmpty(picture) ? null : PictureCache.Load(picture, 150),
            preserveAspect = true,
            raycastTarget = false,
            color = Palette.Ink,
            sortingOrder = order + 1,
        });
        return card;
    }

    /// <summary>
    /// Draws the pill at its exact size, with the label inset by 12 units at each side and 5 above
    /// and below; a 400 by 92 pill leaves 376 by 82 for text. The orders are tied to this page's
    /// base, which is why OpenButton builds its own pill. The caller stores the returned button.
    /// </summary>
    private static Button Pill(string name, Transform parent, Vector2 at, Vector2 size, Color color, string text, GameSettings catalog)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Place(new(0.5f, 0.5f), at, size);
        go.AddComponent(new Image { sprite = Shapes.Pill((int)size.X, (int)size.Y, color), sortingOrder = O + 3 });
        var b = go.AddComponent<Button>();
        var label = ParentArea.Label("Label", go.transform, Vector2.Zero, size - new Vector2(24f, 10f), 34, O + 4, catalog);
        label.color = Palette.Cloud;
        label.text = text;
        return b;
    }
}
