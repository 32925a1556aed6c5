using Quillora.Core;

namespace Quillora.Services;

/// <summary>The parent area's own words, in each edition's language, where the catalog has no text for them.</summary>
public sealed class ParentTexts
{
    public string SavedIn { get; private init; } = "";
    public string TextCopied { get; private init; } = "";
    public string ShareFailed { get; private init; } = "";
    public string Parents { get; private init; } = "";
    public string MusicVolume { get; private init; } = "";
    public string EffectsVolume { get; private init; } = "";
    public string Edition { get; private init; } = "";
    public string EditionNextStart { get; private init; } = "";
    public string About { get; private init; } = "";
    public string Version { get; private init; } = "";
    public string Credits { get; private init; } = "";

    private static readonly ParentTexts English = new()
    {
        SavedIn = "The picture is saved in:",
        TextCopied = "The text is copied, ready to paste.",
        ShareFailed = "The picture could not be saved.",
        Parents = "For parents",
        MusicVolume = "Music",
        EffectsVolume = "Sounds",
        Edition = "Alphabet",
        EditionNextStart = "The new alphabet starts the next time Quillora opens.",
        About = "About",
        Version = "Version",
        Credits = "Fonts: Vazirmatn and Andika (SIL Open Font License). Pictures: Fluent Emoji by Microsoft (MIT). Libraries: MonoGame (Ms-PL), SkiaSharp and HarfBuzzSharp (MIT), Svg.Skia (MIT), Aether.Physics2D (MIT), Jitter2 (MIT), NVorbis (MIT). Voices: eSpeak NG (GPL-3.0, used when building). Nothing you do here leaves this computer.",
    };

    private static readonly ParentTexts Farsi = new()
    {
        SavedIn = "تصویر ذخیره شد در:",
        TextCopied = "متن هم کپی شد و آمادهٔ چسباندن است.",
        ShareFailed = "تصویر ذخیره نشد.",
        Parents = "برای پدر و مادر",
        MusicVolume = "موسیقی",
        EffectsVolume = "صداها",
        Edition = "الفبا",
        EditionNextStart = "الفبای تازه از دفعهٔ بعد که کویلورا باز شود می‌آید.",
        About = "دربارهٔ بازی",
        Version = "نسخه",
        Credits = "قلم‌ها: وزیرمتن و اندیکا (مجوز SIL OFL). تصویرها: Fluent Emoji از مایکروسافت (MIT). کتابخانه‌ها: MonoGame و SkiaSharp و HarfBuzzSharp و Svg.Skia و Aether.Physics2D و Jitter2 و NVorbis. صداها: eSpeak NG. هیچ چیزی از این رایانه بیرون نمی‌رود.",
    };

    private static readonly ParentTexts Arabic = new()
    {
        SavedIn = "حُفظت الصورة في:",
        TextCopied = "ونُسخ النص وهو جاهز للصق.",
        ShareFailed = "تعذّر حفظ الصورة.",
        Parents = "للوالدين",
        MusicVolume = "الموسيقى",
        EffectsVolume = "الأصوات",
        Edition = "الحروف",
        EditionNextStart = "تبدأ الحروف الجديدة في المرة القادمة التي يُفتح فيها كويلورا.",
        About = "حول اللعبة",
        Version = "الإصدار",
        Credits = "الخطوط: وزيرمتن وأنديكا (رخصة SIL OFL). الصور: Fluent Emoji من مايكروسوفت (MIT). المكتبات: MonoGame و SkiaSharp و HarfBuzzSharp و Svg.Skia و Aether.Physics2D و Jitter2 و NVorbis. الأصوات: eSpeak NG. لا يخرج شيء من هذا الحاسوب.",
    };

    public static ParentTexts For(Language language) => language switch
    {
        Language.FARSI => Farsi,
        Language.ARABIC => Arabic,
        _ => English,
    };
}
