using Quillora.Core;

namespace Quillora.Profiles;

/// <summary>The words of the parents' children page, in the edition's language.</summary>
public sealed record ProfileTexts(string Title, string Add, string Picture, string Delete, string Keep, string Confirm, string Playing, string Hint, string Done, string Full)
{
    public static ProfileTexts For(Language language) => language switch
    {
        Language.FARSI => new("بچه‌ها", "افزودن بچه", "تصویر", "حذف", "نگه دار",
            "این بچه حذف شود؟ کارنامه‌اش در پوشه‌ی deleted نگه داشته می‌شود.", "الان بازی می‌کند",
            "برای بازی با یک بچه، تصویرش را لمس کنید.", "تمام", "این صفحه برای ۸ بچه چیده شده است."),
        Language.ARABIC => new("الأطفال", "إضافة طفل", "الصورة", "حذف", "إبقاء",
            "هل تحذف هذا الطفل؟ يبقى سجله في مجلد deleted.", "يلعب الآن",
            "المس صورة طفل ليلعب هو.", "تم", "هذه الصفحة تتسع لثمانية أطفال."),
        _ => new("Children", "Add a child", "Picture", "Delete", "Keep",
            "Delete this child? Their record is kept in the deleted folder.", "playing now",
            "Touch a child's picture to let them play.", "Done", "This page holds eight children."),
    };
}
