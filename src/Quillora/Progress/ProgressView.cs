/*
 * Draws the record held by one ProgressRecorder as a page, and exports or erases that same record.
 * ShowFor is the way in: it sets the recorder, hooks up the buttons on first use, activates the
 * object and calls Refresh, which repaints the cards, detail panel, chart and practice row.
 * Nothing here polls, so a change to the record appears at the next Refresh. Choose sets Chosen
 * and redraws the detail panel alone; ClearRecord and Save work on whichever recorder was shown
 * last. Save finishes in two stages, the CSV at once and the picture in a later callback.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Progress;

/// <summary>
/// The parents' progress page: the alphabet as letter cards tinted by mastery, the record of the letter touched,
/// the minutes played each of the last fourteen days, the letters to practise next, saving for a teacher and
/// clearing the record after a confirmation.
/// </summary>
public sealed class ProgressView : Component
{
    /// <summary>
    /// ShowChart maps bar i to today + i - (Days - 1), so bar 0 is 13 days ago and bar 13 is today.
    /// </summary>
    public const int Days = 14;

    /// <summary>One card of the alphabet.</summary>
    public sealed class Card
    {
        public Letter letter;
        public Image? face;
        public Image? glyph;

        /// <summary>The star a known letter wears.</summary>
        public Image? star;
        public Button? button;
    }

    public Button? closeButton;
    public Card[] cards = [];
    public Image? chosenMark;
    public Image? detailCard;
    public Image? detailGlyph;
    public RtlText? detailState;
    public RtlText? detailText;
    public Image[] bars = [];
    public RtlText[] barValues = [];
    public RtlText[] barDays = [];
    /// <summary>
    /// Height of the busiest day's bar once that day passes ten minutes; ShowChart scales the other
    /// bars against it.
    /// </summary>
    public float barMaxHeight = 200f;
    /// <summary>
    /// The length of this array is also how many letters Refresh asks PractiseNext for; nextGlyphs
    /// is read at the same index, so it needs an entry for each letter shown.
    /// </summary>
    public Image[] nextCards = [];
    public Image[] nextGlyphs = [];
    public Button? saveButton, clearButton, yesButton, noButton;
    public GameObject? confirmRow;
    public RtlText? note;
    public RtlText? notePath;

    /// <summary>
    /// Tints letters not yet met, and also the stub bar of a day without play.
    /// </summary>
    public Color newColor = new(0.86f, 0.87f, 0.9f);
    public Color practisingColor = Palette.Sun;
    public Color knownColor = Palette.Leaf;

    /// <summary>The letter whose record shows; null before one is touched.</summary>
    public Letter? Chosen { get; private set; }

    /// <summary>Where the last save put its files (CSV first, then PNG when made).</summary>
    public IReadOnlyList<string> LastSaved => lastSaved;

    private readonly List<string> lastSaved = [];
    /// <summary>
    /// Set together with progressRecorder in ShowFor, so the file names match the record being
    /// saved; null makes Save work the name out from the profiles.
    /// </summary>
    private string? savedAs;
    private bool wired;

    public bool IsShowing => gameObject.activeSelf;

    private GameSettings? Catalog => gameSettings;

    /// <summary>
    /// Looked up on each use, so a changed language takes effect the next time a text is set.
    /// </summary>
    private ProgressTexts Texts => ProgressTexts.For(Catalog?.language ?? Language.ENGLISH);

    private AppEnvironment env = null!;
    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        progressRecorder = Require<Progress.ProgressRecorder>();
        env = Require<AppEnvironment>();
    }

    public Color ColorOf(Mastery m) => m switch
    {
        Mastery.KNOWN => knownColor,
        Mastery.PRACTISING => practisingColor,
        _ => newColor,
    };

    /// <summary>The letter's ink: darker in its card's colour once the child has met it.</summary>
    public Color GlyphColorOf(Mastery m) => m == Mastery.NEW ? Palette.Shade(Palette.Ink, 0.35f) : Palette.Shade(ColorOf(m), -0.55f);

    /// <summary>
    /// Find gives null for a letter without an entry, and that null goes to MasteryRule.Of as it
    /// is.
    /// </summary>
    public Mastery MasteryOf(Letter letter) => MasteryRule.Of(progressRecorder.Record.Find(letter));

    /// <summary>Shows the record of the child playing.</summary>
    public void Show() => ShowFor(Require<ProgressRecorder>());

    /// <summary>Shows the record <paramref name="recorder"/> keeps (another child's, from the parents' children page); its export and "clear" are that child's.</summary>
    /// <param name="who">names that child in the saved files' names (their avatar); null for the child playing</param>
    public void ShowFor(ProgressRecorder recorder, string? who = null)
    {
        progressRecorder = recorder;
        savedAs = who;
        Wire();
        gameObject.SetActive(true);
        // Closes a question left open by an earlier showing, so "yes" cannot carry over to another
        // child's record. Chosen is kept, so the detail panel shows the same letter from the new
        // record.
        AskToClear(false);
        Say("", "");
        Refresh();
    }

    public void Hide()
    {
        soundManager.HandleButtonPress();
        gameObject.SetActive(false);
    }

    private void Wire()
    {
        // ShowFor comes here at each showing; without this guard the handlers would be added again
        // and one press would act several times.
        if (wired) return;
        wired = true;
        if (closeButton != null) closeButton.onClick += Hide;
        foreach (var c in cards)
        {
            // The handler keeps the letter the card had at wiring, so changing Card.letter
            // afterwards does not change what a touch chooses.
            var letter = c.letter;
            if (c.button != null) c.button.onClick += () => Choose(letter);
        }
        if (saveButton != null) saveButton.onClick += Save;
        // The press sound is played here because AskToClear is silent: ShowFor and ClearRecord
        // call it too, with no press of these two buttons. Save and ClearRecord play the sound
        // themselves.
        if (clearButton != null) clearButton.onClick += () => { soundManager.HandleButtonPress(); AskToClear(true); };
        if (noButton != null) noButton.onClick += () => { soundManager.HandleButtonPress(); AskToClear(false); };
        if (yesButton != null) yesButton.onClick += ClearRecord;
    }

    /// <summary>Shows <paramref name="letter"/>'s record, says its name and bounces its card.</summary>
    public void Choose(Letter letter)
    {
        soundManager.HandleButtonPress();
        Chosen = letter;
        var catalog = Catalog;
        // A letter with no setting or no sound is still chosen and marked, only without its name
        // being spoken.
        if (catalog != null && catalog.TryGetSetting(letter, out var s) && !string.IsNullOrEmpty(s.sound))
            soundManager.EnqueSequentialClip(env.Resources.LoadClip(s.sound));
        foreach (var c in cards)
        {
            if (c.letter != letter || c.face == null) continue;
            var t = c.face.transform;
            t.localScale = new Vector2(1.25f, 1.25f);
            // The scale jumps to 1.25 first and eases back to 1, so touching the card again
            // restarts the bounce at full size. Reading X alone is enough because both axes are
            // kept equal.
            Tween.To(t, static x => x.localScale.X, static (x, v) => x.localScale = new Vector2(v, v), 1f, 0.3f, AnimationCurve.EaseInOutUnit, this);
            if (chosenMark != null)
            {
                chosenMark.enabled = true;
                // The position is copied unconverted, so the mark lands on the card only if both
                // are anchored alike under the same parent frame.
                chosenMark.gameObject.rectTransform!.anchoredPosition = c.face.gameObject.rectTransform!.anchoredPosition;
            }
        }
        ShowDetail();
    }

    public void Refresh()
    {
        var catalog = Catalog;
        var recorder = progressRecorder;
        if (catalog == null || recorder == null) return;
        var record = recorder.Record;
        foreach (var c in cards)
        {
            var m = MasteryRule.Of(record.Find(c.letter));
            if (c.face != null) c.face.sprite = Menus.MenuArt.Card(ColorOf(m), CardPixels(c.face));
            if (c.glyph != null)
            {
                c.glyph.color = GlyphColorOf(m);
                // The glyph picture is loaded once and then kept; later refreshes change its
                // colour alone, as mastery does not alter the shape.
                if (c.glyph.sprite == null && catalog.TryGetSetting(c.letter, out var s)) c.glyph.sprite = PictureCache.Load(s.isolatedImage, 150);
            }
            if (c.star != null) c.star.enabled = m == Mastery.KNOWN;
        }
        ShowDetail();
        ShowChart(record);
        // The list may be shorter than the row: with three cards and two letters, the third card
        // is switched off. Testing "on" first below keeps next[i] within the list.
        var next = MasteryRule.PractiseNext(record, catalog.GetAlphabetLetters(), nextCards.Length);
        for (var i = 0; i < nextCards.Length; i++)
        {
            var on = i < next.Count;
            nextCards[i].gameObject.SetActive(on);
            if (!on || !catalog.TryGetSetting(next[i], out var s)) continue;
            nextCards[i].sprite = Menus.MenuArt.Card(ColorOf(MasteryRule.Of(record.Find(next[i]))), CardPixels(nextCards[i]));
            nextGlyphs[i].sprite = PictureCache.Load(s.isolatedImage, 150);
            nextGlyphs[i].color = GlyphColorOf(MasteryRule.Of(record.Find(next[i])));
        }
    }

    /// <summary>
    /// Card art is made at one and a half times the width on the page, rounded up: a width of 101
    /// gives 152, and an image without a rect counts as 120 and gives 180.
    /// </summary>
    private static int CardPixels(Image img) => (int)MathF.Ceiling((img.gameObject.rectTransform?.sizeDelta.X ?? 120f) * 1.5f);

    private void ShowDetail()
    {
        var catalog = Catalog;
        var t = Texts;
        if (catalog == null || detailText == null) return;
        // Also taken after ClearRecord, which sets Chosen to null, so the panel goes back to the
        // prompt.
        if (Chosen is not Letter letter || !catalog.TryGetSetting(letter, out var s))
        {
            if (detailCard != null) detailCard.gameObject.SetActive(false);
            if (detailState != null) detailState.text = "";
            detailText.text = t.TouchALetter;
            return;
        }
        var r = progressRecorder.Record.Find(letter);
        var m = MasteryRule.Of(r);
        if (detailCard != null)
        {
            detailCard.gameObject.SetActive(true);
            detailCard.sprite = Menus.MenuArt.Card(ColorOf(m), CardPixels(detailCard));
        }
        if (detailGlyph != null)
        {
            detailGlyph.sprite = PictureCache.Load(s.isolatedImage, 220);
            detailGlyph.color = GlyphColorOf(m);
        }
        if (detailState != null) detailState.text = t.NameOf(m);
        // The card, glyph and state are already set by now, so a letter without a record still
        // shows them and only the figures give way to a short text.
        if (r == null || r.IsEmpty)
        {
            detailText.text = t.NotYet;
            return;
        }
        var sb = new StringBuilder();
        sb.Append(F(t.TracedAlone, r.traced[(int)LetterMode.ISOLATED], r.clean[(int)LetterMode.ISOLATED])).Append('\n');
        sb.Append(F(t.TracedInitial, r.traced[(int)LetterMode.BEGINNING], r.clean[(int)LetterMode.BEGINNING])).Append('\n');
        sb.Append(F(t.Helped, r.stalls, r.restarts)).Append('\n');
        sb.Append(F(t.Found, r.rightPicks, r.wrongPicks)).Append('\n');
        sb.Append(F(t.DotsAndWords, r.dots, r.words)).Append('\n');
        // Both are day numbers, so the difference is whole days. A last day later than today, as
        // after the clock was set back, gives a negative number and reads as today.
        var ago = progressRecorder.today().DayNumber - r.lastDay;
        sb.Append(ago <= 0 ? t.Today : F(t.DaysAgo, ago, 0));
        detailText.text = sb.ToString();
    }

    /// <summary>
    /// Plain replacement rather than string.Format, so a text that lacks {1} or holds other braces
    /// cannot throw. DaysAgo relies on this by passing an unused 0.
    /// </summary>
    private static string F(string format, int a, int b) =>
        format.Replace("{0}", a.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).Replace("{1}", b.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private void ShowChart(ProgressRecord record)
    {
        var recorder = progressRecorder;
        if (recorder == null) return;
        var today = recorder.today();
        var persian = Catalog?.language == Language.FARSI;
        var calendar = new PersianCalendar();
        // The scale never drops below ten minutes, so short play does not look like a full day: if
        // the best day is 5 minutes and barMaxHeight is 200, its bar is 100 high.
        var max = 10f;
        for (var i = 0; i < Days; i++) max = MathF.Max(max, record.SecondsOn(today.DayNumber - (Days - 1 - i)) / 60f);
        for (var i = 0; i < bars.Length && i < Days; i++)
        {
            var day = today.AddDays(i - (Days - 1));
            var minutes = record.SecondsOn(day.DayNumber) / 60f;
            // An empty day keeps a stub of 4, and any play gets at least 10 so the two differ: 12
            // seconds on a ten-minute scale comes to 4 and is raised to 10.
            var h = minutes <= 0f ? 4f : MathF.Max(10f, barMaxHeight * minutes / max);
            var rt = bars[i].gameObject.rectTransform!;
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, h);
            // The empty test comes first, so today gets its own colour only once something was
            // played.
            bars[i].color = minutes <= 0f ? newColor : i == Days - 1 ? Palette.Tangerine : Palette.Ocean;
            if (i < barValues.Length)
            {
                // Rounded up, so 12 seconds reads as 1 rather than 0 above a visible bar.
                barValues[i].text = minutes <= 0f ? "" : ((int)MathF.Ceiling(minutes)).ToString(CultureInfo.InvariantCulture);
                var vr = barValues[i].gameObject.rectTransform!;
                vr.anchoredPosition = new Vector2(vr.anchoredPosition.X, rt.anchoredPosition.Y + h + 22f);
            }
            if (i < barDays.Length)
            {
                var dt = day.ToDateTime(TimeOnly.MinValue);
                // In Farsi the label is the day of the month in the Persian calendar; the bar
                // itself is still looked up by the same day number.
                barDays[i].text = (persian ? calendar.GetDayOfMonth(dt) : day.Day).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private void Say(string text, string path)
    {
        if (note != null) note.text = text;
        if (notePath != null) notePath.text = path;
    }

    /// <summary>
    /// The question and the save and clear buttons are never shown together. Opening the question
    /// wipes the old note; closing it leaves the note alone.
    /// </summary>
    private void AskToClear(bool ask)
    {
        if (ask) Say("", "");
        confirmRow?.SetActive(ask);
        saveButton?.gameObject.SetActive(!ask);
        clearButton?.gameObject.SetActive(!ask);
    }

    public void ClearRecord()
    {
        soundManager.HandleButtonPress();
        // The recorder empties its memory even when the file cannot be deleted, so the page turns
        // blank either way and only the note depends on the result.
        var ok = progressRecorder.Clear();
        AskToClear(false);
        Chosen = null;
        if (chosenMark != null) chosenMark.enabled = false;
        Say(ok ? Texts.Cleared : "", "");
        Refresh();
    }

    /// <summary>Saves the record as CSV at once, and the page as PNG once the next frame is drawn.</summary>
    public void Save()
    {
        soundManager.HandleButtonPress();
        var catalog = Catalog;
        var recorder = progressRecorder;
        lastSaved.Clear();
        if (env == null || catalog == null || recorder == null) return;
        var folder = ProgressExport.DocumentsFolder(env.Options.DataDir);
        // Taken once and shared by the CSV and the later picture, so the pair carries the same
        // name. Dots stand in the time because Windows file names cannot hold colons.
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture) + " " + env.Edition;
        // With more than one child, the files say whose they are.
        var who = savedAs ?? (env.Profiles?.Children.Count > 1 ? env.Child?.Avatar.Key : null);
        // A name given to ShowFor wins. Otherwise the avatar key is added only when there are at
        // least two children; with no profiles the comparison is false and the name stays plain.
        if (who != null) stamp += " " + who;
        // A byte-order mark, so spreadsheets read the letters as UTF-8.
        var csv = Encoding.UTF8.GetPreamble().Concat(new UTF8Encoding(false).GetBytes(ProgressExport.Csv(recorder.Record, catalog))).ToArray();
        var csvPath = ProgressExport.SaveNew(folder, stamp, ".csv", csv);
        var t = Texts;
        // Without the CSV the save ends here and no picture is tried. Past this point the CSV
        // stands, and a failed picture changes only the note.
        if (csvPath == null)
        {
            Say(t.SaveFailed, folder);
            return;
        }
        lastSaved.Add(csvPath);
        Log.Info("Progress saved as " + csvPath);
        Say(t.SavedIn, folder);
        var capture = runtime.Services.Get<IScreenCapture>();
        if (capture == null)
        {
            Say(t.PictureFailed, folder);
            return;
        }
        // Runs after Save may have returned, so LastSaved can hold the CSV alone for a while. A
        // missing shot, a failed encoding and a failed write all end in the same note.
        capture.Capture(shot =>
        {
            var png = shot != null ? Picture(env, shot) : null;
            var pngPath = png != null ? ProgressExport.SaveNew(folder, stamp, ".png", png) : null;
            if (pngPath != null)
            {
                lastSaved.Add(pngPath);
                Log.Info("Progress picture saved as " + pngPath);
            }
            else Say(t.PictureFailed, folder);
        });
    }

    // Encoded through the share code's private cache folder, then copied as a new file.
    private static byte[]? Picture(AppEnvironment env, ScreenImage shot)
    {
        var cache = ShareFiles.CacheFolder(env.Options.DataDir);
        if (!ShareFiles.EnsurePrivateFolder(cache)) return null;
        var path = Path.Combine(cache, "progress_img.png");
        // WriteRgb puts its result in a file, so the bytes are read back from there for SaveNew.
        // Each failure returns null, which the caller reports as a failed picture.
        if (!ShareFiles.WriteRgb(path, shot.Width, shot.Height, shot.Rgb)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Progress picture could not be read back: " + e.Message);
            return null;
        }
    }
}
