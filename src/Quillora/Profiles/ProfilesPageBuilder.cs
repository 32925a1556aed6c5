/*
 * Creates the objects of the children page once and hands the parts that change or react to
 * ProfilesPageView through its fields. Build makes the frame, rows holder, note and add button,
 * then attaches the view, and only then lets BuildChooser and BuildConfirm fill in the rest of
 * that view. Those two sheets share the page's frame and, like the page itself, are left inactive.
 * OpenButton stands apart: it makes the pill that leads here and returns its button with no action
 * attached. Horizontal offsets are multiplied by a sign so that right-to-left languages get the
 * mirrored layout.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Services;

namespace Quillora.Profiles;

/// <summary>Lays out the parents' children page and the pill on the parents' page that opens it.</summary>
public static class ProfilesPageBuilder
{
    private const float W = ProfilesPageView.W, H = ProfilesPageView.H;
    /// <summary>
    /// Base of the page's drawing order: the page's own parts use O + 2 to O + 4 and the sheets O +
    /// 10 to O + 13, so a new page part must stay below O + 10 to be covered by an open sheet.
    /// </summary>
    private const int O = ProfilesPageView.Order;

    public static Button OpenButton(Transform frame, GameSettings catalog, Vector2 at)
    {
        var pill = GameObject.CreateUI("ChildrenButton", frame);
        pill.rectTransform!.Place(new(0.5f, 0.5f), at, new(270f, 84f));
        pill.AddComponent(new Image { spriteLater = () => Shapes.Pill(270, 84, Palette.Sky), sortingOrder = ParentArea.ParentsOrder + 3 });
        var b = pill.AddComponent<Button>();
        // Two little avatars at its start, so it reads as the way to the children and not as a choice of the row.
        var side = catalog.IsRtl ? 1f : -1f;
        // Left to right, the discs sit at x = -100 and -66; being 58 wide they overlap by 24. The
        // step of two in the order puts the second disc and its animal above the first pair.
        for (var i = 0; i < 2; i++)
        {
            // Fixed samples that differ in both parts, (0, 0) and (1, 4), not the avatars of the
            // stored children.
            var avatar = new Avatar(i, i == 0 ? 0 : 4);
            var disc = MenuUi.Picture("Avatar" + i, pill.transform, new(0.5f, 0.5f), new(side * (100f - i * 34f), 0f), new(58f, 58f), MenuArt.Badge(avatar.ColourInfo.Tint, 58), ParentArea.ParentsOrder + 4 + i * 2);
            MenuUi.Picture("Animal", disc.transform, new(0.5f, 0.5f), Vector2.Zero, new(38f, 38f), PictureCache.Load(avatar.AnimalInfo.Picture, 38), ParentArea.ParentsOrder + 5 + i * 2);
        }
        // Takes the side the avatars leave free: left to right it spans -32 to 128, just clear of
        // the second disc's edge at -37.
        var label = ParentArea.Label("Label", pill.transform, new(-side * 48f, 0f), new(160f, 76f), 36, ParentArea.ParentsOrder + 4, catalog);
        label.color = Palette.Cloud;
        label.text = ProfileTexts.For(catalog.language).Title;
        return b;
    }

    public static ProfilesPageView Build(Transform canvas, GameSettings catalog)
    {
        var rtl = catalog.IsRtl;
        var t = ProfileTexts.For(catalog.language);
        var layer = ParentArea.Layer("Children", canvas, O, W, H, Palette.Sky, out var frame);
        var close = ParentArea.CloseButton(layer.transform, rtl, W, H, O);
        var title = ParentArea.Label("Title", frame, new(0f, 395f), new(1000f, 90f), 56, O + 2, catalog);
        title.text = t.Title;
        // Stays empty here; the view receives its transform as rowsParent.
        var rows = MenuUi.Rect("Rows", frame, new(0.5f, 0.5f), Vector2.Zero, new(W, H));
        var note = ParentArea.Label("Note", frame, new(0f, -250f), new(1300f, 50f), 30, O + 2, catalog);
        note.color = Palette.Grape;
        var add = MenuUi.Rect("Add", frame, new(0.5f, 0.5f), new(0f, -335f), new(360f, 90f));
        add.AddComponent(new Image { sprite = Shapes.Pill(360, 90, Palette.Leaf), sortingOrder = O + 3 });
        var addButton = add.AddComponent<Button>();
        var addLabel = ParentArea.Label("Label", add.transform, Vector2.Zero, new(330f, 80f), 40, O + 4, catalog);
        addLabel.color = Palette.Cloud;
        addLabel.text = t.Add;

        // The initializer runs before the outer AddComponent, so the audio source is on the layer
        // before the view is. The view has to exist by now because the two calls below write into
        // its fields.
        var view = layer.AddComponent(new ProfilesPageView { closeButton = close, addButton = addButton, rowsParent = rows.transform, note = note, voice = layer.AddComponent<AudioSource>() });
        BuildChooser(view, frame, catalog, t);
        BuildConfirm(view, frame, catalog, t);
        layer.SetActive(false);
        return view;
    }

    // Big cards: eight animals above, six colours below; each touch says the avatar's new name.
    private static void BuildChooser(ProfilesPageView view, Transform frame, GameSettings catalog, ProfileTexts t)
    {
        var panel = Panel("Chooser", frame, O + 10);
        // Here the sign runs along the row, so it is the reverse of the one in OpenButton and
        // BuildConfirm: +1 puts item 0 at the left, -1 at the right.
        var side = catalog.IsRtl ? -1f : 1f;
        // Button i stands for Avatar.Animals[i], and likewise for the colours, so the arrays must
        // keep the same order.
        view.animalButtons = new Button[Avatar.Animals.Length];
        for (var i = 0; i < Avatar.Animals.Length; i++)
        {
            // Centres the row on x = 0 for any count: with eight animals the centres run from
            // -577.5 to 577.5, and 150-wide cards leave gaps of 15.
            var at = new Vector2(side * (i - (Avatar.Animals.Length - 1) / 2f) * 165f, 200f);
            var card = MenuUi.Picture("Animal" + i, panel.transform, new(0.5f, 0.5f), at, new(150f, 180f), MenuArt.Card(Palette.Cream, 150, 180), O + 12, true);
            card.preserveAspect = false;
            MenuUi.Picture("Picture", card.transform, new(0.5f, 0.5f), Vector2.Zero, new(110f, 110f), PictureCache.Load(Avatar.Animals[i].Picture, 110), O + 13);
            view.animalButtons[i] = card.gameObject.AddComponent<Button>();
        }
        view.colourButtons = new Button[Avatar.Colours.Length];
        for (var i = 0; i < Avatar.Colours.Length; i++)
        {
            var at = new Vector2(side * (i - (Avatar.Colours.Length - 1) / 2f) * 190f, -20f);
            var disc = MenuUi.Picture("Colour" + i, panel.transform, new(0.5f, 0.5f), at, new(160f, 160f), MenuArt.Badge(Avatar.Colours[i].Tint, 160), O + 12, true);
            view.colourButtons[i] = disc.gameObject.AddComponent<Button>();
        }
        // The avatar as it stands now, beside the way out.
        view.previewDisc = MenuUi.Picture("Preview", panel.transform, new(0.5f, 0.5f), new(-side * 330f, -230f), new(150f, 150f), null, O + 12);
        // Both preview pictures are created with a null sprite, so they show no avatar until one
        // is assigned through the view's fields.
        view.previewAnimal = MenuUi.Picture("Animal", view.previewDisc.transform, new(0.5f, 0.5f), Vector2.Zero, new(95f, 95f), null, O + 13);
        var done = MenuUi.Rect("Done", panel.transform, new(0.5f, 0.5f), new(0f, -230f), new(300f, 90f));
        done.AddComponent(new Image { sprite = Shapes.Pill(300, 90, Palette.Leaf), sortingOrder = O + 12 });
        view.chooserDone = done.AddComponent<Button>();
        var label = ParentArea.Label("Label", done.transform, Vector2.Zero, new(280f, 80f), 40, O + 13, catalog);
        label.color = Palette.Cloud;
        label.text = t.Done;
        view.chooser = panel;
        panel.SetActive(false);
    }

    private static void BuildConfirm(ProfilesPageView view, Transform frame, GameSettings catalog, ProfileTexts t)
    {
        // Same place and order as the chooser, so neither sheet is layered above the other; they
        // are meant to be open one at a time.
        var panel = Panel("ConfirmDelete", frame, O + 10);
        var question = ParentArea.Label("Question", panel.transform, new(0f, 90f), new(1200f, 120f), 44, O + 12, catalog);
        question.text = t.Confirm;
        var side = catalog.IsRtl ? 1f : -1f;
        // Left to right, side is -1, which puts deleting at x = 200 and keeping at -200; right to
        // left they trade places, so keeping comes first in reading direction either way.
        view.confirmYes = ConfirmPill(panel.transform, "Yes", t.Delete, new(-side * 200f, -80f), Palette.Tomato, catalog);
        view.confirmNo = ConfirmPill(panel.transform, "No", t.Keep, new(side * 200f, -80f), Palette.Leaf, catalog);
        view.confirm = panel;
        panel.SetActive(false);
    }

    private static Button ConfirmPill(Transform parent, string name, string text, Vector2 at, Color colour, GameSettings catalog)
    {
        var pill = MenuUi.Rect(name, parent, new(0.5f, 0.5f), at, new(300f, 100f));
        pill.AddComponent(new Image { sprite = Shapes.Pill(300, 100, colour), sortingOrder = O + 12 });
        var b = pill.AddComponent<Button>();
        var label = ParentArea.Label("Label", pill.transform, Vector2.Zero, new(280f, 90f), 42, O + 13, catalog);
        label.color = Palette.Cloud;
        label.text = text;
        return b;
    }

    // A cream sheet over the rows that catches every touch, so nothing under it reacts.
    private static GameObject Panel(string name, Transform frame, int order)
    {
        // Leaves 60 free at each side of the frame; the shift of 20 downwards makes the margin 110
        // at the top and 70 at the bottom.
        var panel = MenuUi.Rect(name, frame, new(0.5f, 0.5f), new(0f, -20f), new(W - 120f, H - 180f));
        var face = panel.AddComponent(new Image { sprite = MenuArt.Card(Palette.Cream, (int)(W - 120f), (int)(H - 180f)), sortingOrder = order, raycastTarget = true });
        face.preserveAspect = false;
        return panel;
    }
}
