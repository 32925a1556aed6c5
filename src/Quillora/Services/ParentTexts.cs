/*
 * Keeps one fixed set of wording per language, built once when the class is first used, and For
 * picks the set for a language. Callers share these instances: the properties cannot be reassigned
 * after construction, but the arrays are handed out as they are, so callers must not write to
 * them. The credits stand apart from the sets and read the same in each language.
 */
using Quillora.Core;

namespace Quillora.Services;

/// <summary>The parent area's own words, in each edition's language, where the catalog has no text for them.</summary>
public sealed class ParentTexts
{
    /// <summary>
    /// The initial values here and below keep an entry that a set leaves out from being null.
    /// </summary>
    public string SavedIn { get; private init; } = "";
    public string TextCopied { get; private init; } = "";
    public string ShareFailed { get; private init; } = "";
    public string CannotOpen { get; private init; } = "";
    public string NothingKept { get; private init; } = "";
    public string Parents { get; private init; } = "";
    public string MusicVolume { get; private init; } = "";
    public string EffectsVolume { get; private init; } = "";
    public string Edition { get; private init; } = "";
    /// <summary>
    /// ParentSettingsView shows this after a choice that differs from the running alphabet.
    /// </summary>
    public string EditionNextStart { get; private init; } = "";
    public string About { get; private init; } = "";
    public string Version { get; private init; } = "";
    /// <summary>
    /// ParentSettingsView puts this after About on one line, with the credits in a text of their
    /// own. The closing colon in each set leads on to them.
    /// </summary>
    public string Licences { get; private init; } = "";
    public string Privacy { get; private init; } = "";
    public string Tracing { get; private init; } = "";

    /// <summary>The tracing tolerance steps, gentle first.</summary>
    public string[] ToleranceSteps { get; private init; } = [];
    /// <summary>
    /// Hands names the two choices for this label, in the order of the page's hand buttons, so
    /// swapping its entries would mislabel them.
    /// </summary>
    public string Hand { get; private init; } = "";

    /// <summary>Right hand, left hand.</summary>
    public string[] Hands { get; private init; } = [];

    /// <summary>The game's own licence (the LICENSE file at the root of its sources), as the credits name it.</summary>
    public const string OwnLicence = "MIT";

    /// <summary>The credits line: the game with its version and licence, then what it is made of.</summary>
    public static string CreditsOf(string version) => "Quillora " + version + " (" + OwnLicence + ") · " + Credits;

    /// <summary>The names of what the game is made of, with their licences; proper names, so in Latin letters in every edition.</summary>
    public const string Credits = "Vazirmatn, Noto Naskh Arabic, Andika (SIL OFL 1.1) · Fluent Emoji by Microsoft (MIT) · MonoGame (Ms-PL) · SkiaSharp, HarfBuzzSharp, Svg.Skia, Aether.Physics2D, Jitter2, NVorbis (MIT) · voices made with eSpeak NG (GPL-3.0)";

    /// <summary>
    /// Also serves any language that has no set of its own. An entry added to the class has to be
    /// filled in here and in the two sets below; the compiler does not report one that is left out.
    /// </summary>
    private static readonly ParentTexts English = new()
    {
        SavedIn = "The picture is saved in:",
        TextCopied = "The text is copied, ready to paste.",
        ShareFailed = "The picture could not be saved.",
        CannotOpen = "Nothing on this computer could open this link:",
        NothingKept = "Nothing will be kept this time: the game's folder cannot be written.",
        Parents = "For parents",
        MusicVolume = "Music",
        EffectsVolume = "Sounds",
        Edition = "Alphabet",
        EditionNextStart = "The new alphabet starts the next time Quillora opens.",
        About = "About",
        Version = "Version",
        Licences = "Made with these fonts, pictures and libraries, each under its own licence:",
        Privacy = "Nothing you do here leaves this computer.",
        Tracing = "Tracing",
        ToleranceSteps = ["Gentle", "Normal", "Strict"],
        Hand = "Writing hand",
        Hands = ["Right", "Left"],
    };

    /// <summary>
    /// Several words hold a zero-width non-joiner, which many editors do not show; losing it would
    /// join letters that must stay apart. The arrays keep the English order, gentle first and right
    /// before left, because they are matched by position and not by wording.
    /// </summary>
    private static readonly ParentTexts Farsi = new()
    {
        SavedIn = "تصویر ذخیره شد در:",
        TextCopied = "متن هم کپی شد و آمادهٔ چسباندن است.",
        ShareFailed = "تصویر ذخیره نشد.",
        CannotOpen = "هیچ برنامه‌ای در این رایانه نتوانست این پیوند را باز کند:",
        NothingKept = "این بار چیزی نگه داشته نمی‌شود: در پوشهٔ بازی نمی‌توان نوشت.",
        Parents = "برای پدر و مادر",
        MusicVolume = "موسیقی",
        EffectsVolume = "صداها",
        Edition = "الفبا",
        EditionNextStart = "الفبای تازه از دفعهٔ بعد که کویلورا باز شود می‌آید.",
        About = "دربارهٔ بازی",
        Version = "نسخه",
        Licences = "ساخته‌شده با این قلم‌ها، تصویرها و کتابخانه‌ها، هر کدام با مجوز خودش:",
        Privacy = "هیچ چیزی از این رایانه بیرون نمی‌رود.",
        Tracing = "دقت نوشتن",
        ToleranceSteps = ["آسان", "معمولی", "دقیق"],
        Hand = "دست نوشتن",
        Hands = ["راست", "چپ"],
    };

    /// <summary>
    /// TextCopied opens with the Arabic for \"and\", so it reads as a continuation of a sentence
    /// before it, not as a message alone. The two Hands are feminine to agree with the word for
    /// hand, so a change to Hand may need a change to them.
    /// </summary>
    private static readonly ParentTexts Arabic = new()
    {
        SavedIn = "حُفظت الصورة في:",
        TextCopied = "ونُسخ النص وهو جاهز للصق.",
        ShareFailed = "تعذّر حفظ الصورة.",
        CannotOpen = "لم يستطع أي برنامج على هذا الحاسوب فتح هذا الرابط:",
        NothingKept = "لن يُحفظ شيء هذه المرة: لا يمكن الكتابة في مجلد اللعبة.",
        Parents = "للوالدين",
        MusicVolume = "الموسيقى",
        EffectsVolume = "الأصوات",
        Edition = "الحروف",
        EditionNextStart = "تبدأ الحروف الجديدة في المرة القادمة التي يُفتح فيها كويلورا.",
        About = "حول اللعبة",
        Version = "الإصدار",
        Licences = "صُنعت بهذه الخطوط والصور والمكتبات، ولكلٍّ منها رخصته:",
        Privacy = "لا يخرج شيء مما تفعله هنا من هذا الحاسوب.",
        Tracing = "دقة الكتابة",
        ToleranceSteps = ["سهل", "عادي", "دقيق"],
        Hand = "يد الكتابة",
        Hands = ["اليمنى", "اليسرى"],
    };

    /// <summary>
    /// Returns the shared set itself, not a copy. The last arm catches every other value, so the
    /// result is never null, and a new language shows English until it gets an arm here.
    /// </summary>
    public static ParentTexts For(Language language) => language switch
    {
        Language.FARSI => Farsi,
        Language.ARABIC => Arabic,
        _ => English,
    };
}
