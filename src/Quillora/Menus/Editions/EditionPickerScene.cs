using System.Numerics;
using Quillora.Engine;

namespace Quillora.Menus.Editions;

/// <summary>
/// The first screen of a new install: one big card per edition, each showing its alphabet's first letters, a
/// picture and the edition's name in its own script. A touch speaks the name, stores the choice and opens that
/// edition's main menu. It carries no application root (no music, no transition): the root that follows is
/// built for the chosen edition.
/// </summary>
public static class EditionPickerScene
{
    public const string Name = "EditionPickerScene";

    /// <summary>One card: the edition, the letters and name it shows, the font and shaping they need, its picture and colour.</summary>
    public sealed record Card(string Edition, string Letters, string Title, string Font, bool Rtl, bool ArabicShaping, string Picture, Color Tint)
    {
        /// <summary>The clip that says the edition's name in its own language.</summary>
        public string NameClip => "sounds/" + Edition + "/edition.ogg";
    }

    public static readonly Card[] Cards =
    [
        new("farsi", "ا ب پ", "فارسی", "fonts/Vazirmatn-Bold.ttf", true, false, "pictures/horse.svg", Palette.Ocean),
        new("arabic", "ا ب ت", "العربية", "fonts/Vazirmatn-Bold.ttf", true, true, "pictures/lion.svg", Palette.Tangerine),
        new("english", "A B C", "English", "fonts/Andika-Bold.ttf", false, false, "pictures/red-apple.svg", Palette.Grape),
    ];

    /// <summary>A card's size on the design canvas: a target a hurried parent cannot miss.</summary>
    public static readonly Vector2 CardSize = new(520f, 720f);

    /// <summary>Distance between card centres.</summary>
    public const float Spacing = 600f;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        AutoplayRegistry.Of(runtime).Register(Name, static () => new EditionPickerAutoplayer());
    }

    public static void Build(Runtime rt)
    {
        rt.Camera.Position = Vector2.Zero;
        MenuUi.SkyAndHills(rt);

        var canvas = new GameObject(rt, "Canvas", null, true);
        canvas.rectTransform!.Stretch();
        var voice = canvas.AddComponent<AudioSource>();
        var views = new EditionCardView[Cards.Length];
        for (var i = 0; i < Cards.Length; i++) views[i] = BuildCard(canvas.transform, Cards[i], (i - (Cards.Length - 1) / 2f) * Spacing);
        canvas.AddComponent(new EditionPickerView { cards = views, voice = voice });
    }

    private static EditionCardView BuildCard(Transform parent, Card card, float x)
    {
        var face = MenuUi.Picture("Card_" + card.Edition, parent, new(0.5f, 0.5f), new(x, -20f), CardSize,
            MenuArt.Card(card.Tint, (int)CardSize.X, (int)CardSize.Y), 10, true);
        face.preserveAspect = false;
        var group = face.gameObject.AddComponent<CanvasGroup>();
        var button = face.gameObject.AddComponent<Button>();
        var ink = Palette.Shade(card.Tint, -0.45f);
        Label(face.transform, "Letters", card, card.Letters, new(0f, 215f), 128f, ink);
        var picture = MenuUi.Picture("Picture", face.transform, new(0.5f, 0.5f), new(0f, 10f), new(250f, 250f), PictureCache.Load(card.Picture, 250), 11);
        picture.preserveAspect = true;
        Label(face.transform, "Title", card, card.Title, new(0f, -215f), 96f, Palette.Ink);
        return face.gameObject.AddComponent(new EditionCardView { card = card, button = button, group = group });
    }

    private static void Label(Transform parent, string name, Card card, string text, Vector2 position, float size, Color color)
    {
        var label = MenuUi.Rect(name, parent, new(0.5f, 0.5f), position, new(CardSize.X - 60f, size * 1.6f)).AddComponent<RtlText>();
        label.font = card.Font;
        label.arabicShaping = card.ArabicShaping;
        label.unshaped = !card.Rtl;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleCenter;
        label.wordWrap = false;
        label.sortingOrder = 12;
        label.text = text;
    }
}
