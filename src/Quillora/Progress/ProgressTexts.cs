/*
 * Holds the progress page's wording as one set of strings per language and picks the set that
 * matches the edition. ProgressViewBuilder reads a set while laying out the fixed labels, and
 * ProgressView asks for it again whenever it writes a letter's record or a save note. The three
 * sets are static and shared by their callers, which can read but not change them. Sentences with
 * placeholders are filled in by ProgressView, so what each placeholder means has to agree with the
 * arguments passed there.
 */
using Quillora.Core;

namespace Quillora.Progress;

/// <summary>The progress page's words in each edition's language. "{0}" and "{1}" take numbers.</summary>
public sealed class ProgressTexts
{
    /// <summary>
    /// The empty default matters when a language is added: a text left out of its initialiser shows
    /// as a blank label instead of failing on null.
    /// </summary>
    public string Open { get; private init; } = "";
    public string Title { get; private init; } = "";
    public string New { get; private init; } = "";
    public string Practising { get; private init; } = "";
    public string Known { get; private init; } = "";
    public string Minutes { get; private init; } = "";
    public string PractiseNext { get; private init; } = "";
    public string Save { get; private init; } = "";
    public string Clear { get; private init; } = "";
    public string ConfirmClear { get; private init; } = "";
    public string Yes { get; private init; } = "";
    public string No { get; private init; } = "";
    /// <summary>
    /// Carries no placeholder, because the folder goes on a separate label below the note.
    /// </summary>
    public string SavedIn { get; private init; } = "";
    public string SaveFailed { get; private init; } = "";
    /// <summary>
    /// Shown only after the CSV has been written, which is why it can say that the table is saved.
    /// </summary>
    public string PictureFailed { get; private init; } = "";
    public string Cleared { get; private init; } = "";
    /// <summary>
    /// {0} takes the traced count and {1} the clean count of the isolated form. Swapping them in
    /// one language would misreport the child's work without any error.
    /// </summary>
    public string TracedAlone { get; private init; } = "";
    /// <summary>
    /// The same two counts for the beginning form, which the English set words as the small letter.
    /// </summary>
    public string TracedInitial { get; private init; } = "";
    /// <summary>
    /// {0} takes the stalls and {1} the restarts.
    /// </summary>
    public string Helped { get; private init; } = "";
    public string Found { get; private init; } = "";
    public string DotsAndWords { get; private init; } = "";
    public string Today { get; private init; } = "";
    /// <summary>
    /// Used when the last play lies at least one day back. It has no {1}, so the second argument
    /// passed for it is ignored.
    /// </summary>
    public string DaysAgo { get; private init; } = "";
    public string NotYet { get; private init; } = "";
    public string TouchALetter { get; private init; } = "";

    private static readonly ProgressTexts English = new()
    {
        Open = "Progress",
        Title = "What your child has learnt",
        New = "New",
        Practising = "Practising",
        Known = "Known",
        Minutes = "Minutes played, last two weeks",
        PractiseNext = "To practise next",
        Save = "Save for a teacher",
        Clear = "Clear",
        ConfirmClear = "Clear the whole record?",
        Yes = "Yes, clear",
        No = "No",
        SavedIn = "Saved in:",
        SaveFailed = "The record could not be saved.",
        PictureFailed = "The table is saved; the picture could not be made.",
        Cleared = "The record is cleared.",
        TracedAlone = "Capital letter traced: {0}, without help: {1}",
        TracedInitial = "Small letter traced: {0}, without help: {1}",
        Helped = "The hand helped: {0} · Started again: {1}",
        Found = "Found in the games: {0} right, {1} wrong",
        DotsAndWords = "Dots joined: {0} · Words built: {1}",
        Today = "Last played today",
        DaysAgo = "Last played {0} days ago",
        NotYet = "Not played yet",
        TouchALetter = "Touch a letter to see its record.",
    };

    /// <summary>
    /// The placeholders stay as the literal "{0}" and "{1}" in right-to-left text too, because they
    /// are found by exact match. Their place in the sentence is free.
    /// </summary>
    private static readonly ProgressTexts Farsi = new()
    {
        Open = "پیشرفت",
        Title = "آنچه فرزندتان یاد گرفته",
        New = "تازه",
        Practising = "در حال تمرین",
        Known = "بلد است",
        Minutes = "دقیقه‌های بازی در دو هفتهٔ گذشته",
        PractiseNext = "برای تمرین بعدی",
        Save = "ذخیره برای معلم",
        Clear = "پاک کردن",
        ConfirmClear = "همهٔ سابقه پاک شود؟",
        Yes = "بله، پاک کن",
        No = "نه",
        SavedIn = "ذخیره شد در:",
        SaveFailed = "سابقه ذخیره نشد.",
        PictureFailed = "جدول ذخیره شد؛ تصویر ساخته نشد.",
        Cleared = "سابقه پاک شد.",
        TracedAlone = "نوشتن حرف تنها: {0} بار، بی‌کمک: {1}",
        TracedInitial = "نوشتن شکل آغازی: {0} بار، بی‌کمک: {1}",
        Helped = "کمک دست: {0}، از نو: {1}",
        Found = "پیدا کردن در بازی‌ها: {0} درست، {1} نادرست",
        DotsAndWords = "نقطه‌ها: {0}، واژه‌ها: {1}",
        Today = "آخرین بازی: امروز",
        DaysAgo = "آخرین بازی: {0} روز پیش",
        NotYet = "هنوز بازی نشده",
        TouchALetter = "برای دیدن سابقهٔ هر حرف، آن را لمس کنید.",
    };

    private static readonly ProgressTexts Arabic = new()
    {
        Open = "التقدّم",
        Title = "ما تعلّمه طفلك",
        New = "جديد",
        Practising = "قيد التمرين",
        Known = "يعرفه",
        Minutes = "دقائق اللعب في الأسبوعين الماضيين",
        PractiseNext = "للتمرين التالي",
        Save = "حفظ للمعلّم",
        Clear = "مسح",
        ConfirmClear = "هل تريد مسح السجل كله؟",
        Yes = "نعم، امسح",
        No = "لا",
        SavedIn = "حُفظ في:",
        SaveFailed = "تعذّر حفظ السجل.",
        PictureFailed = "حُفظ الجدول؛ تعذّر صنع الصورة.",
        Cleared = "مُسح السجل.",
        TracedAlone = "كتابة الحرف منفردًا: {0}، دون مساعدة: {1}",
        TracedInitial = "كتابته في أول الكلمة: {0}، دون مساعدة: {1}",
        Helped = "مساعدة اليد: {0}، البدء من جديد: {1}",
        Found = "إيجاده في الألعاب: {0} صحيح، {1} خطأ",
        DotsAndWords = "النقاط: {0}، الكلمات: {1}",
        Today = "آخر لعب: اليوم",
        DaysAgo = "آخر لعب: قبل {0} يومًا",
        NotYet = "لم يُلعب بعد",
        TouchALetter = "المس حرفًا لترى سجله.",
    };

    /// <summary>
    /// A language with no case here gets the English set, so the result is never null.
    /// </summary>
    public static ProgressTexts For(Language language) => language switch
    {
        Language.FARSI => Farsi,
        Language.ARABIC => Arabic,
        _ => English,
    };

    /// <summary>
    /// Values other than KNOWN and PRACTISING read as New. ProgressView.ColorOf falls back in the
    /// same way, which keeps word and tint in step; a new level needs a case in both.
    /// </summary>
    public string NameOf(Mastery m) => m switch
    {
        Mastery.KNOWN => Known,
        Mastery.PRACTISING => Practising,
        _ => New,
    };
}
