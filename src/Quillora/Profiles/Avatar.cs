using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>
/// A child's picture: an animal on a coloured disc. A child who cannot read tells the profiles apart by it, and
/// each avatar says its colour and animal in the edition's language when touched.
/// </summary>
public readonly record struct Avatar(int Animal, int Colour)
{
    /// <summary>An animal a child can name, its picture, and its name in Farsi, Arabic (with its gender) and English.</summary>
    public sealed record AnimalKind(string Key, string Picture, string Farsi, string Arabic, bool ArabicFeminine, string English);

    /// <summary>A colour a child can name, how it is drawn, and its name in each language (Arabic masculine and feminine).</summary>
    public sealed record ColourKind(string Key, Color Tint, string Farsi, string ArabicMasculine, string ArabicFeminine, string English);

    public static readonly AnimalKind[] Animals =
    [
        new("cat", "pictures/cat.svg", "گربه", "قطة", true, "cat"),
        new("dog", "pictures/dog.svg", "سگ", "كلب", false, "dog"),
        new("rabbit", "pictures/rabbit.svg", "خرگوش", "أرنب", false, "rabbit"),
        new("lion", "pictures/lion.svg", "شیر", "أسد", false, "lion"),
        new("fox", "pictures/fox.svg", "روباه", "ثعلب", false, "fox"),
        new("bear", "pictures/bear.svg", "خرس", "دب", false, "bear"),
        new("elephant", "pictures/elephant.svg", "فیل", "فيل", false, "elephant"),
        new("owl", "pictures/owl.svg", "جغد", "بومة", true, "owl"),
    ];

    public static readonly ColourKind[] Colours =
    [
        new("red", Palette.Tomato, "قرمز", "أحمر", "حمراء", "red"),
        new("orange", Palette.Tangerine, "نارنجی", "برتقالي", "برتقالية", "orange"),
        new("yellow", Palette.Sun, "زرد", "أصفر", "صفراء", "yellow"),
        new("green", Palette.Leaf, "سبز", "أخضر", "خضراء", "green"),
        new("blue", Palette.Sky, "آبی", "أزرق", "زرقاء", "blue"),
        new("purple", Palette.Grape, "بنفش", "بنفسجي", "بنفسجية", "purple"),
    ];

    private static readonly int[] ColourOrder = [0, 4, 2, 3, 5, 1];

    public AnimalKind AnimalInfo => Animals[Math.Clamp(Animal, 0, Animals.Length - 1)];

    public ColourKind ColourInfo => Colours[Math.Clamp(Colour, 0, Colours.Length - 1)];

    /// <summary>"blue-fox": the name files and logs use.</summary>
    public string Key => ColourInfo.Key + "-" + AnimalInfo.Key;

    public bool IsValid => Animal >= 0 && Animal < Animals.Length && Colour >= 0 && Colour < Colours.Length;

    /// <summary>The clip that says this avatar's colour and animal in <paramref name="edition"/>.</summary>
    public string ClipPath(string edition) => "sounds/" + edition + "/avatars/" + Key + ".ogg";

    /// <summary>Every avatar there is, colour by colour.</summary>
    public static IEnumerable<Avatar> All()
    {
        for (var c = 0; c < Colours.Length; c++)
            for (var a = 0; a < Animals.Length; a++) yield return new Avatar(a, c);
    }

    /// <summary>The avatar of <paramref name="key"/> ("blue-fox"); null when it names none.</summary>
    public static Avatar? Parse(string? key)
    {
        if (key == null) return null;
        var dash = key.IndexOf('-');
        if (dash <= 0) return null;
        var c = Array.FindIndex(Colours, x => x.Key == key[..dash]);
        var a = Array.FindIndex(Animals, x => x.Key == key[(dash + 1)..]);
        return c < 0 || a < 0 ? null : new Avatar(a, c);
    }

    /// <summary>
    /// An avatar none of <paramref name="taken"/> has, with an animal and a colour of its own where it can, so two
    /// children never look alike at a glance.
    /// </summary>
    public static Avatar FirstFree(IReadOnlyCollection<Avatar> taken)
    {
        // Walk animals and colours together, the colours in an order where neighbours differ most: cat red, dog blue...
        for (var i = 0; i < Animals.Length * Colours.Length; i++)
        {
            var candidate = new Avatar(i % Animals.Length, ColourOrder[(i + i / Animals.Length) % ColourOrder.Length]);
            if (!taken.Any(t => t.Animal == candidate.Animal || t.Colour == candidate.Colour)) return candidate;
        }
        foreach (var a in All())
            if (!taken.Contains(a)) return a;
        return new Avatar(0, 0);
    }
}
