/*
 * Holds the Voices page's wording as one shared instance per language, picked by For. VoicesView
 * asks for the instance each time it needs a message and joins some texts into longer ones, so a
 * few of them must keep a certain form. Besides the page's words, each instance has a table of
 * instruction sentences in their written spelling; VoiceList asks Written first and falls back on
 * the voice script when it returns null. The static constructor fills that table, for Arabic
 * alone, after the instances have been built.
 */
using Quillora.Core;

namespace Quillora.Voices;

/// <summary>The Voices page's words in each edition's language.</summary>
public sealed class VoiceTexts
{
    /// <summary>
    /// The setters are private, so the instances are built inside this class. A text left out of a
    /// language's block stays an empty string, which shows as a blank label or message and raises
    /// no error.
    /// </summary>
    public string Open { get; private init; } = "";
    public string Title { get; private init; } = "";

    /// <summary>Letter names, words, instructions.</summary>
    public string[] Lists { get; private init; } = [];
    public string RecordAll { get; private init; } = "";
    /// <summary>
    /// VoicesView.Refresh compares the message on screen with this text to tell that nothing more
    /// important is showing, and may then put Damaged in its place.
    /// </summary>
    public string Hint { get; private init; } = "";

    /// <summary>"{0}" is what to say.</summary>
    public string Listening { get; private init; } = "";
    public string Record { get; private init; } = "";
    public string Stop { get; private init; } = "";
    public string Hear { get; private init; } = "";
    public string Keep { get; private init; } = "";
    public string Again { get; private init; } = "";
    public string Skip { get; private init; } = "";
    public string Review { get; private init; } = "";
    /// <summary>
    /// VoicesView puts Review after this with a space between, so it has to be a full sentence. The
    /// six seconds are typed into each translation and must follow VoiceRecorder.MaxSeconds when
    /// that changes.
    /// </summary>
    public string ReachedLongest { get; private init; } = "";
    /// <summary>
    /// During the walk through the letter names this comes before the next letter's Listening
    /// prompt, or before AllDone after the last one; otherwise it stands alone.
    /// </summary>
    public string Kept { get; private init; } = "";
    public string Deleted { get; private init; } = "";
    /// <summary>
    /// This and the next two answer a take that the cleaner refused. Keep is hidden then, so each
    /// text has to tell the parent what to do differently on the next try.
    /// </summary>
    public string Empty { get; private init; } = "";
    public string Silent { get; private init; } = "";
    public string Clipped { get; private init; } = "";
    /// <summary>
    /// Shown when the device fails during a take. It is chosen before the verdict is looked at,
    /// because a failed take also carries the Empty verdict.
    /// </summary>
    public string DeviceFailed { get; private init; } = "";
    public string NoMicrophone { get; private init; } = "";
    public string DiskFull { get; private init; } = "";
    /// <summary>
    /// The answer to a failed save that is neither a full disk nor a link.
    /// </summary>
    public string SaveFailed { get; private init; } = "";
    public string Link { get; private init; } = "";
    public string DeleteFailed { get; private init; } = "";
    public string Damaged { get; private init; } = "";
    /// <summary>
    /// Ends the walk, also when letters were skipped on the way. After a kept take it follows Kept;
    /// after a skip it stands alone.
    /// </summary>
    public string AllDone { get; private init; } = "";
    public string Private { get; private init; } = "";

    /// <summary>
    /// Also the fallback of For. In each translation Listening must contain "{0}", which the view
    /// replaces with the entry's text by plain string replacement, and its "…" is turned into " —"
    /// while the page waits for the parent to start: "Listening… say: {0}" becomes "Listening —
    /// say: " and the text.
    /// </summary>
    private static readonly VoiceTexts English = new()
    {
        Open = "Your voice",
        Title = "Record the game's voice in your own",
        Lists = ["Letter names", "Words", "Instructions"],
        RecordAll = "Record all letter names",
        Hint = "Press the red button beside a clip, say it, then press Stop. A heart marks the clips in your voice.",
        Listening = "Listening… say: {0}",
        Record = "Record",
        Stop = "Stop",
        Hear = "Hear it",
        Keep = "Keep",
        Again = "Try again",
        Skip = "Skip",
        Review = "Is this good? Hear it again, keep it or try again.",
        ReachedLongest = "Stopped at 6 seconds, the longest a clip may be.",
        Kept = "Kept. The game now plays your voice here.",
        Deleted = "Deleted. The game's own voice is back.",
        Empty = "The recording was too short. Press the red button and speak before pressing Stop.",
        Silent = "Nothing was heard. Is the microphone on? Try again a little closer.",
        Clipped = "Too loud: the sound broke up. Try again a little further from the microphone.",
        DeviceFailed = "The microphone stopped in the middle. Nothing was kept; try again.",
        NoMicrophone = "No microphone was found, so recording is off. The game's own voices play as before.",
        DiskFull = "The disk is full, so the recording was not saved. The game's own voice still plays.",
        SaveFailed = "The recording could not be saved in the game's folder. The game's own voice still plays.",
        Link = "The game's folder for recordings is a link, so nothing was saved there. The game's own voice still plays.",
        DeleteFailed = "The recording could not be deleted.",
        Damaged = "A recording here is damaged, so the game's own voice plays. Delete it or record it again.",
        AllDone = "All letter names are done.",
        Private = "Recordings stay on this computer.",
    };

    /// <summary>
    /// Has no written spellings of its own, so Written returns null for each clip here and
    /// VoiceList shows the voice script's text or, without one, the clip's file name. The number of
    /// seconds uses Persian digits, like the page numbers VoicesView.Number makes.
    /// </summary>
    private static readonly VoiceTexts Farsi = new()
    {
        Open = "صدای شما",
        Title = "صدای بازی را با صدای خودتان ضبط کنید",
        Lists = ["نام حرف‌ها", "کلمه‌ها", "راهنمایی‌ها"],
        RecordAll = "ضبط همهٔ نام حرف‌ها",
        Hint = "دکمهٔ قرمز کنار هر صدا را بزنید، آن را بگویید و بعد «توقف» را بزنید. قلب یعنی آن صدا با صدای شماست.",
        Listening = "در حال شنیدن… بگویید: {0}",
        Record = "ضبط",
        Stop = "توقف",
        Hear = "شنیدن",
        Keep = "نگه دار",
        Again = "دوباره",
        Skip = "بعدی",
        Review = "خوب است؟ دوباره بشنوید، نگه دارید یا دوباره ضبط کنید.",
        ReachedLongest = "در ۶ ثانیه متوقف شد؛ بیشترین اندازهٔ یک صدا همین است.",
        Kept = "نگه داشته شد. از این پس بازی اینجا صدای شما را پخش می‌کند.",
        Deleted = "پاک شد. صدای خود بازی برگشت.",
        Empty = "ضبط خیلی کوتاه بود. دکمهٔ قرمز را بزنید و پیش از «توقف» حرف بزنید.",
        Silent = "صدایی شنیده نشد. میکروفون روشن است؟ کمی نزدیک‌تر دوباره امتحان کنید.",
        Clipped = "صدا خیلی بلند بود و خراب شد. کمی دورتر از میکروفون دوباره امتحان کنید.",
        DeviceFailed = "میکروفون وسط کار قطع شد. چیزی نگه داشته نشد؛ دوباره امتحان کنید.",
        NoMicrophone = "میکروفونی پیدا نشد، پس ضبط خاموش است. صداهای خود بازی مثل قبل پخش می‌شوند.",
        DiskFull = "دیسک پر است و ضبط ذخیره نشد. صدای خود بازی همچنان پخش می‌شود.",
        SaveFailed = "ضبط در پوشهٔ بازی ذخیره نشد. صدای خود بازی همچنان پخش می‌شود.",
        Link = "پوشهٔ ضبط‌های بازی یک پیوند است، پس چیزی در آن ذخیره نشد. صدای خود بازی همچنان پخش می‌شود.",
        DeleteFailed = "ضبط پاک نشد.",
        Damaged = "یکی از ضبط‌ها خراب است، پس صدای خود بازی پخش می‌شود. آن را پاک کنید یا دوباره ضبط کنید.",
        AllDone = "همهٔ نام حرف‌ها ضبط شد.",
        Private = "ضبط‌ها روی همین رایانه می‌مانند.",
    };

    /// <summary>
    /// The static constructor adds the written sentences to this instance. The number of seconds
    /// uses Arabic-Indic digits, to match the page numbers.
    /// </summary>
    private static readonly VoiceTexts Arabic = new()
    {
        Open = "صوتك",
        Title = "سجّل أصوات اللعبة بصوتك",
        Lists = ["أسماء الحروف", "الكلمات", "التعليمات"],
        RecordAll = "سجّل أسماء الحروف كلها",
        Hint = "اضغط الزر الأحمر بجانب المقطع، وقله، ثم اضغط «إيقاف». القلب يعني أن المقطع بصوتك.",
        Listening = "أستمع… قل: {0}",
        Record = "سجّل",
        Stop = "إيقاف",
        Hear = "استمع",
        Keep = "احتفظ",
        Again = "أعد",
        Skip = "تخطَّ",
        Review = "هل هو جيد؟ استمع إليه مرة أخرى، أو احتفظ به، أو أعد التسجيل.",
        ReachedLongest = "توقف عند ٦ ثوانٍ، وهي أطول مدة للمقطع.",
        Kept = "حُفظ. ستشغّل اللعبة صوتك هنا من الآن.",
        Deleted = "حُذف. عاد صوت اللعبة الأصلي.",
        Empty = "كان التسجيل قصيرًا جدًا. اضغط الزر الأحمر وتكلّم قبل أن تضغط «إيقاف».",
        Silent = "لم يُسمع شيء. هل الميكروفون يعمل؟ أعد المحاولة وأنت أقرب قليلًا.",
        Clipped = "الصوت عالٍ جدًا فتشوّه. أعد المحاولة وأنت أبعد قليلًا عن الميكروفون.",
        DeviceFailed = "توقف الميكروفون في المنتصف. لم يُحفظ شيء؛ أعد المحاولة.",
        NoMicrophone = "لم يُعثر على ميكروفون، لذا التسجيل متوقف. تعمل أصوات اللعبة كما كانت.",
        DiskFull = "القرص ممتلئ فلم يُحفظ التسجيل. ما زال صوت اللعبة الأصلي يعمل.",
        SaveFailed = "تعذّر حفظ التسجيل في مجلد اللعبة. ما زال صوت اللعبة الأصلي يعمل.",
        Link = "مجلد تسجيلات اللعبة رابط، فلم يُحفظ فيه شيء. ما زال صوت اللعبة الأصلي يعمل.",
        DeleteFailed = "تعذّر حذف التسجيل.",
        Damaged = "أحد التسجيلات تالف، فيعمل صوت اللعبة الأصلي. احذفه أو سجّله من جديد.",
        AllDone = "اكتملت أسماء الحروف كلها.",
        Private = "تبقى التسجيلات على هذا الحاسوب.",
    };

    // Instructions the voice script spells for the speech engine (doubled letters for a shadda, words run together).
    private readonly Dictionary<string, string> written = new(StringComparer.Ordinal);

    /// <summary>How an instruction clip's sentence is written, where its voice script spells it otherwise; else null.</summary>
    public string? Written(string clip) => written.TryGetValue(Path.GetFileNameWithoutExtension(clip), out var t) ? t : null;

    /// <summary>
    /// Static field initializers run before this body, so Arabic and its empty table exist by now.
    /// A key is the clip's file name without folder or extension, matched with exact case: a clip
    /// at "any/folder/drawing.ogg" finds "drawing". Renaming an instruction clip therefore needs
    /// the same change here, or the page goes back to the script's spelling without any error.
    /// </summary>
    static VoiceTexts()
    {
        Arabic.written["drawing"] = "صِلِ النِّقَاطَ بِالتَّرْتِيبِ.";
        Arabic.written["matching"] = "صِلْ كُلَّ حَرْفٍ بِشَكْلِهِ الْآخَرِ.";
        Arabic.written["ordering"] = "رَتِّبِ الْحُرُوفَ.";
        Arabic.written["popping"] = "اِفْقَعِ الْبَالُونَاتِ لِتَسْقُطَ الْكُرَاتُ فِي سَلَّةِ الْحَرْفِ نَفْسِهِ.";
        Arabic.written["word-to-picture"] = "ضَعْ كُلَّ كَلِمَةٍ عَلَى صُورَتِهَا.";
    }

    /// <summary>
    /// Returns a shared instance, not a new one, so calling it for each message costs almost
    /// nothing. A language without a case of its own gets the English page.
    /// </summary>
    public static VoiceTexts For(Language language) => language switch
    {
        Language.FARSI => Farsi,
        Language.ARABIC => Arabic,
        _ => English,
    };
}
