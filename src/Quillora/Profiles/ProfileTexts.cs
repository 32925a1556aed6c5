/*
 * Keeps the wording of the children page in one immutable record, chosen by language.
 * ProfilesPageBuilder asks For for a set while laying out and copies the strings into labels.
 */
using Quillora.Core;

namespace Quillora.Profiles;

/// <summary>The words of the parents' children page, in the edition's language.</summary>
public sealed record ProfileTexts(string Title, string Add, string Picture, string Delete, string Keep, string Confirm, string Playing, string Hint, string Done, string Full)
{
    /// <summary>
    /// The strings are positional and share one type, so a swapped pair still compiles; keep each
    /// arm in the record's parameter order. A language without an arm gets English. The last text
    /// spells out ProfileStore's 8 and 12 by hand.
    /// </summary>
    public static ProfileTexts For(Language language) => language switch
    {
        Language.FARSI => new("بچه‌ها", "افزودن بچه", "تصویر", "حذف", "نگه دار",
            "این بچه حذف شود؟ کارنامه‌اش در پوشه‌ی deleted نگه داشته می‌شود.", "الان بازی می‌کند",
            "برای بازی با یک بچه، تصویرش را لمس کنید.", "تمام", "بهتر است بیش از ۸ بچه نباشند؛ تا ۱۲ بچه را می‌توان افزود."),
        Language.ARABIC => new("الأطفال", "إضافة طفل", "الصورة", "حذف", "إبقاء",
            "هل تحذف هذا الطفل؟ يبقى سجله في مجلد deleted.", "يلعب الآن",
            "المس صورة طفل ليلعب هو.", "تم", "يناسب العرض ثمانية أطفال؛ ويمكن إضافة حتى اثني عشر."),
        _ => new("Children", "Add a child", "Picture", "Delete", "Keep",
            "Delete this child? Their record is kept in the deleted folder.", "playing now",
            "Touch a child's picture to let them play.", "Done", "Eight children fit best; up to twelve can be added."),
    };
}
