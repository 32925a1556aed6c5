/*
 * Shows the edition's recordable clips in pages of rows and takes one recording at a time through
 * a small state machine. Show prepares the list, store and recorder; Record opens the microphone,
 * Update pumps it each frame, and StopRecording turns what was heard into a take to review, which
 * KeepTake hands to the store. State, Current, take and takeClip describe the studio strip, and
 * SetPhase redraws it, while Refresh redraws the rows from the list, the page and the store. Music
 * is muted from Record until RestoreMusic, so each way out of a recording has to pass through that
 * method.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Voices;

/// <summary>
/// The parents' Voices page: every letter name, word and instruction of the edition with what plays now, a record
/// button and a heart for those in a parent's voice. A take is recorded (press, speak, stop; six seconds at most),
/// played back at once, then kept or tried again; deleting a recording brings the shipped clip back. "Record all
/// letter names" walks through the letters one after another. Without a microphone the page says so and only plays.
/// </summary>
public sealed class VoicesView : Component
{
    public const int Columns = 2, RowsPerColumn = 6, RowsPerPage = Columns * RowsPerColumn;

    /// <summary>What the studio strip at the bottom is doing.</summary>
    public enum Phase { IDLE, READY, RECORDING, REVIEW }

    /// <summary>One line of the list.</summary>
    public sealed class Row
    {
        /// <summary>
        /// The parts of a row may be missing from the layout, so Refresh and Wire check each for
        /// null before using it.
        /// </summary>
        public GameObject? root;
        public Image? picture;

        /// <summary>A word's letter, on the corner of its picture.</summary>
        public Image? badge;
        public RtlText? text;
        public Image? mark;
        public Image? damaged;
        public Button? play, record, delete;
        /// <summary>
        /// Null when the row lies past the end of the list. Refresh refills it on each redraw, and
        /// the row's buttons read it when pressed, so they act on what is shown at that moment.
        /// </summary>
        public VoiceEntry? entry;
    }

    public Button? closeButton;

    /// <summary>Letter names, words, instructions.</summary>
    public Button[] listButtons = [];
    /// <summary>
    /// Indexed like listButtons by the number of the VoiceKind, so both arrays must follow the
    /// order of that enum.
    /// </summary>
    public Image[] listMarks = [];
    public Button? recordAllButton, previousPage, nextPage;
    public RtlText? pageText;
    /// <summary>
    /// Needs RowsPerPage elements: Refresh steps through the list by RowsPerPage, so with fewer
    /// rows some entries would not appear on any page.
    /// </summary>
    public Row[] rows = [];
    public RtlText? message;
    public RtlText? takeText;
    /// <summary>
    /// Ordered from quiet to loud; the last two bars light up in the loud colour.
    /// </summary>
    public Image[] meter = [];
    public Button? studioRecord, stopButton, hearButton, keepButton, againButton, skipButton;
    public AudioSource? player;

    public Color meterOn = Palette.Leaf;
    public Color meterLoud = Palette.Tomato;
    public Color meterOff = new(0.86f, 0.87f, 0.9f);

    /// <summary>
    /// The button handlers are added once; adding them again on a later Show would make each press
    /// act twice.
    /// </summary>
    private bool wired;
    private List<VoiceEntry> entries = [];
    private VoiceStore? store;
    private VoiceRecorder? recorder;
    /// <summary>
    /// Set only between a finished take and its being kept, refused or replaced. KeepTake does
    /// nothing while it is null.
    /// </summary>
    private CleanedRecording? take;
    private AudioClip? takeClip;
    /// <summary>
    /// The music's mute flag as it was before the take; it has meaning only between Record and
    /// RestoreMusic.
    /// </summary>
    private bool musicWasMuted;
    /// <summary>
    /// The level drawn on the meter, which falls more slowly than the recorder's own level.
    /// </summary>
    private float shownLevel;

    /// <summary>How fast the meter falls back, in full scales a second.</summary>
    public const float MeterFall = 1.5f;

    public bool IsShowing => gameObject.activeSelf;

    public VoiceKind List { get; private set; }

    public int Page { get; private set; }

    /// <summary>
    /// Rounds up and gives at least one page: 28 entries make (28 + 11) / 12 = 3 pages, and an
    /// empty list makes 1, so the page clamps never get an upper bound below zero.
    /// </summary>
    public int PageCount => Math.Max(1, (Shown().Count + RowsPerPage - 1) / RowsPerPage);

    public Phase State { get; private set; }

    /// <summary>The clip being recorded or reviewed, or next in the walk.</summary>
    public VoiceEntry? Current { get; private set; }

    /// <summary>True while "record all letter names" goes through the letters.</summary>
    public bool Walking { get; private set; }

    /// <summary>Why there is no microphone; null when there is one.</summary>
    public string? MicrophoneProblem { get; private set; }

    /// <summary>The last take, cleaned (or refused).</summary>
    public CleanedRecording? LastTake => take;

    public VoiceRecorder? Recorder => recorder;

    public IReadOnlyList<VoiceEntry> Entries => entries;

    public VoiceStore? Store => store;


    private VoiceTexts Texts => VoiceTexts.For(env.Catalog.language);

    private SoundManager soundManager = null!;
    private AppEnvironment env = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        env = Require<AppEnvironment>();
    }

    public void Show()
    {
        // The list and the store are built on the first showing and kept for later ones; a list
        // that came out empty is tried again next time.
        Wire();
        gameObject.SetActive(true);
        if (env != null && entries.Count == 0)
        {
            entries = VoiceList.For(env.Catalog, env.Resources);
            store = new VoiceStore(env.Resources, env.Paths.OverridesDir);
        }
        // The microphone is probed at each showing, so one plugged in later is found by closing
        // and reopening the page. The recorder is kept as long as the device is the same object,
        // and is made even when the probe reports a problem; Record checks MicrophoneProblem for
        // that.
        var device = runtime.Services.Get<ICaptureDevice>();
        MicrophoneProblem = device == null ? "no capture device in this build" : device.Probe();
        if (device != null && (recorder == null || recorder.Device != device)) recorder = new VoiceRecorder(device);
        if (MicrophoneProblem != null) Log.Info("Voices: no microphone: " + MicrophoneProblem);
        Walking = false;
        Current = null;
        SetPhase(Phase.IDLE);
        // The message has to be set before ShowList, because its Refresh replaces the hint with
        // the warning about a damaged recording only if the hint is already showing.
        Say(MicrophoneProblem != null ? Texts.NoMicrophone : Texts.Hint);
        ShowList(VoiceKind.LETTER_NAME, quiet: true);
    }

    /// <summary>
    /// A take still running is cancelled, not kept: EndTake stops the device and brings the music
    /// back before the page is switched off.
    /// </summary>
    public void Hide()
    {
        soundManager.HandleButtonPress();
        EndTake();
        player?.Stop();
        Walking = false;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Closes the microphone and restores the music when the page is destroyed in the middle of a
    /// take.
    /// </summary>
    protected override void OnDestroy() => EndTake();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        if (closeButton != null) closeButton.onClick += Hide;
        for (var i = 0; i < listButtons.Length; i++)
        {
            // Copied for each button, because the handlers would otherwise share the loop's
            // variable and all see its final value.
            var kind = (VoiceKind)i;
            listButtons[i].onClick += () => ShowList(kind);
        }
        if (previousPage != null) previousPage.onClick += () => TurnPage(-1);
        if (nextPage != null) nextPage.onClick += () => TurnPage(1);
        if (recordAllButton != null) recordAllButton.onClick += RecordAll;
        foreach (var row in rows)
        {
            var r = row;
            if (r.play != null) r.play.onClick += () => { if (r.entry != null) Play(r.entry); };
            if (r.record != null) r.record.onClick += () => { if (r.entry != null) Record(r.entry); };
            if (r.delete != null) r.delete.onClick += () => { if (r.entry != null) Delete(r.entry); };
        }
        if (studioRecord != null) studioRecord.onClick += () => { if (Current != null) Record(Current); };
        if (stopButton != null) stopButton.onClick += StopRecording;
        if (hearButton != null) hearButton.onClick += HearTake;
        if (keepButton != null) keepButton.onClick += KeepTake;
        if (againButton != null) againButton.onClick += () => { if (Current != null) Record(Current); };
        if (skipButton != null) skipButton.onClick += SkipInWalk;
    }

    /// <summary>
    /// Builds a new list on each call, in the order of entries; page and row numbers are positions
    /// in this filtered list, not in entries.
    /// </summary>
    private List<VoiceEntry> Shown() => entries.FindAll(e => e.kind == List);

    public void ShowList(VoiceKind kind) => ShowList(kind, quiet: false);

    private void ShowList(VoiceKind kind, bool quiet)
    {
        // Quiet when the list changes without a press on its own button, as from Show and
        // RecordAll.
        if (!quiet) soundManager.HandleButtonPress();
        List = kind;
        Page = 0;
        Refresh();
    }

    public void TurnPage(int delta)
    {
        soundManager.HandleButtonPress();
        // At either end the clamp gives the same page, so the press is heard but nothing is
        // redrawn.
        var page = Math.Clamp(Page + delta, 0, PageCount - 1);
        if (page == Page) return;
        Page = page;
        Refresh();
    }

    /// <summary>Plays what the game plays now for <paramref name="entry"/>: the parent's recording or the shipped clip.</summary>
    public void Play(VoiceEntry entry)
    {
        // Refused during a take, since the microphone would pick up the speaker.
        if (State == Phase.RECORDING) return;
        var clip = env.Resources.LoadClip(entry.Clip);
        if (clip == null || player == null) return;
        player.Stop();
        player.clip = clip;
        player.Play();
    }

    /// <summary>Starts a take for <paramref name="entry"/> (no button sound: the microphone would hear it).</summary>
    public void Record(VoiceEntry entry)
    {
        // Allowed from READY and REVIEW as well, which makes it both the start and the "try again"
        // action; a take under review is dropped below. A running walk goes on, since Walking is
        // left alone.
        if (State == Phase.RECORDING || recorder == null || MicrophoneProblem != null)
        {
            if (MicrophoneProblem != null) Say(Texts.NoMicrophone);
            return;
        }
        player?.Stop();
        Current = entry;
        take = null;
        DropTakeClip();
        var sound = soundManager;
        if (sound != null)
        {
            // The music and any voice still speaking would be recorded with the parent.
            musicWasMuted = sound.MusicSource.mute;
            sound.MusicSource.mute = true;
            // Clearing the queue keeps the next waiting clip from starting during the take. These
            // voices are not resumed afterwards; RestoreMusic only puts back the mute flag.
            sound.SequentialSource.Stop();
            sound.clipsQueue.Clear();
        }
        // When the device does not open, the mute is undone at once. The stored problem makes
        // Refresh hide the record buttons, and they stay hidden until Show probes again.
        if (!recorder.Start(out var problem))
        {
            RestoreMusic();
            MicrophoneProblem = problem ?? "the microphone did not open";
            Log.Warning("Voices: the microphone did not open: " + MicrophoneProblem);
            SetPhase(Phase.IDLE);
            Say(Texts.NoMicrophone);
            Refresh();
            return;
        }
        Log.Info("Voices: recording " + entry);
        SetPhase(Phase.RECORDING);
        Say(Texts.Listening.Replace("{0}", entry.text, StringComparison.Ordinal));
        ShowPageOf(entry);
    }

    /// <summary>
    /// Pump returns false when the take is full or the device has failed; both then end through
    /// StopRecording, just as a press on Stop does.
    /// </summary>
    protected override void Update()
    {
        if (State != Phase.RECORDING || recorder == null) return;
        var alive = recorder.Pump();
        // The meter falls back slowly, so a parent can read it between syllables.
        shownLevel = MathF.Max(recorder.Level, shownLevel - runtime.Time.deltaTime * MeterFall);
        ShowLevel(shownLevel);
        if (!alive) StopRecording();
    }

    public void StopRecording()
    {
        if (State != Phase.RECORDING || recorder == null || Current == null) return;
        // Finish pumps once more and may find a failure or reach the longest length there, so
        // Failed, Seconds and ReachedLongest are read only after it.
        take = recorder.Finish();
        RestoreMusic();
        shownLevel = 0f;
        ShowLevel(0f);
        var t = Texts;
        // Must come before the verdict: a failed take is returned as Empty, and the parent would
        // be told that it was too short.
        if (recorder.Failed)
        {
            Log.Warning("Voices: the microphone failed during the take of " + Current);
            Refused(t.DeviceFailed);
            return;
        }
        Log.Info("Voices: take of " + Current + ": " + take.Verdict + ", " + recorder.Seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
            + " s heard, " + take.Seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s kept");
        // These three verdicts refuse the take; any other goes on to review.
        switch (take.Verdict)
        {
            case RecordingVerdict.Empty: Refused(t.Empty); return;
            case RecordingVerdict.Silent: Refused(t.Silent); return;
            case RecordingVerdict.Clipped: Refused(t.Clipped); return;
        }
        DropTakeClip();
        takeClip = new AudioClip("take", take.Samples, 1, take.SampleRate);
        SetPhase(Phase.REVIEW);
        Say(recorder.ReachedLongest ? t.ReachedLongest + " " + t.Review : t.Review);
        HearTake();
    }

    /// <summary>
    /// Uses the REVIEW phase so that Try again, and Skip during a walk, are offered. SetPhase also
    /// shows Keep and Hear, so they have to be hidden after it, not before.
    /// </summary>
    private void Refused(string why)
    {
        take = null;
        DropTakeClip();
        SetPhase(Phase.REVIEW);
        if (keepButton != null) keepButton.gameObject.SetActive(false);
        if (hearButton != null) hearButton.gameObject.SetActive(false);
        Say(why);
    }

    public void HearTake()
    {
        if (takeClip == null || player == null) return;
        player.Stop();
        player.clip = takeClip;
        player.Play();
    }

    public void KeepTake()
    {
        if (State != Phase.REVIEW || take == null || Current == null || store == null) return;
        soundManager.HandleButtonPress();
        player?.Stop();
        var t = Texts;
        // On a problem the method returns with State and take unchanged, and the rows need no
        // redraw because the store changes all of an entry's clips or none.
        var problem = store.Keep(Current, take);
        if (problem != VoiceStoreProblem.NONE)
        {
            // The take stays, so nothing is lost: the parent may free some room and press Keep again.
            Say(problem switch { VoiceStoreProblem.DISK_FULL => t.DiskFull, VoiceStoreProblem.LINK => t.Link, _ => t.SaveFailed });
            return;
        }
        take = null;
        DropTakeClip();
        // WalkOn picks the next phase itself and puts the "kept" text before its own message. The
        // Refresh below then shows the new heart.
        if (Walking) WalkOn(Current, t.Kept);
        else
        {
            SetPhase(Phase.IDLE);
            Say(t.Kept);
        }
        Refresh();
    }

    /// <summary>
    /// Leaves the phase and any take under review as they are. The player is stopped first, as it
    /// may be playing the recording that is about to go.
    /// </summary>
    public void Delete(VoiceEntry entry)
    {
        if (State == Phase.RECORDING || store == null) return;
        soundManager.HandleButtonPress();
        player?.Stop();
        Say(store.Delete(entry) == VoiceStoreProblem.NONE ? Texts.Deleted : Texts.DeleteFailed);
        Refresh();
    }

    /// <summary>Goes through the letter names from the first, one take each.</summary>
    public void RecordAll()
    {
        // Pressed during a walk or a review, it starts again from the first letter, and Ready
        // drops a take that was not kept.
        if (State == Phase.RECORDING) return;
        soundManager.HandleButtonPress();
        var first = entries.Find(e => e.kind == VoiceKind.LETTER_NAME);
        if (first == null || MicrophoneProblem != null)
        {
            if (MicrophoneProblem != null) Say(Texts.NoMicrophone);
            return;
        }
        // Set before Ready, because SetPhase reads it to decide whether Skip is shown.
        Walking = true;
        if (List != VoiceKind.LETTER_NAME) ShowList(VoiceKind.LETTER_NAME, quiet: true);
        Ready(first, "");
    }

    public void SkipInWalk()
    {
        // Skipping from REVIEW throws the take away; the clip keeps whatever recording it had.
        if (!Walking || Current == null || State == Phase.RECORDING) return;
        soundManager.HandleButtonPress();
        WalkOn(Current, "");
    }

    /// <summary>
    /// Moves from the entry just done to the letter after it. With 28 letters, finishing position 3
    /// leads to 4, and finishing position 27 gives 28, which ends the walk. An entry that is not a
    /// letter name gives -1 + 1 = 0 and ends it too.
    /// </summary>
    private void WalkOn(VoiceEntry done, string said)
    {
        var letters = entries.FindAll(e => e.kind == VoiceKind.LETTER_NAME);
        var next = letters.IndexOf(done) + 1;
        if (next <= 0 || next >= letters.Count)
        {
            Walking = false;
            Current = null;
            SetPhase(Phase.IDLE);
            Say((said + " " + Texts.AllDone).Trim());
            Refresh();
            return;
        }
        Ready(letters[next], said);
    }

    /// <summary>
    /// Waits for the parent rather than recording at once: the studio's record button appears, and
    /// pressing it calls Record with Current. The Trim removes the leading space left when nothing
    /// is said before the prompt.
    /// </summary>
    private void Ready(VoiceEntry entry, string said)
    {
        Current = entry;
        take = null;
        DropTakeClip();
        SetPhase(Phase.READY);
        Say((said + " " + Texts.Listening.Replace("{0}", entry.text, StringComparison.Ordinal).Replace("…", " —", StringComparison.Ordinal)).Trim());
        if (takeText != null) takeText.text = entry.text;
        ShowPageOf(entry);
        // What the game says now, so the parent hears what to say.
        Play(entry);
    }

    /// <summary>
    /// Switches the list first, since Shown filters by it. Position 14 then gives page 14 / 12 = 1,
    /// the second page.
    /// </summary>
    private void ShowPageOf(VoiceEntry entry)
    {
        if (entry.kind != List) List = entry.kind;
        var index = Shown().IndexOf(entry);
        if (index >= 0) Page = index / RowsPerPage;
        Refresh();
    }

    /// <summary>
    /// Does nothing unless a take is running, so Hide and OnDestroy may both call it.
    /// </summary>
    private void EndTake()
    {
        if (State == Phase.RECORDING)
        {
            recorder?.Cancel();
            RestoreMusic();
            SetPhase(Phase.IDLE);
        }
    }

    // A take's clip lives only until the next one: the device lets its copy go with it.
    private void DropTakeClip()
    {
        if (takeClip == null) return;
        // The player must let go of the clip's sound before the clip is released.
        if (player != null && player.clip == takeClip) player.Stop();
        takeClip.Release();
        takeClip = null;
    }

    private void RestoreMusic()
    {
        var sound = soundManager;
        if (sound != null) sound.MusicSource.mute = musicWasMuted;
    }

    /// <summary>
    /// Redraws the strip from the phase, Walking and Current, so those two must be set before the
    /// call.
    /// </summary>
    private void SetPhase(Phase phase)
    {
        State = phase;
        var walking = Walking;
        studioRecord?.gameObject.SetActive(phase == Phase.READY);
        stopButton?.gameObject.SetActive(phase == Phase.RECORDING);
        hearButton?.gameObject.SetActive(phase == Phase.REVIEW);
        keepButton?.gameObject.SetActive(phase == Phase.REVIEW);
        againButton?.gameObject.SetActive(phase == Phase.REVIEW);
        // The pattern "READY or REVIEW" binds tighter than &&, so Skip needs a walk in both
        // phases.
        skipButton?.gameObject.SetActive(walking && phase is Phase.READY or Phase.REVIEW);
        foreach (var m in meter) m.gameObject.SetActive(phase == Phase.RECORDING);
        if (takeText != null) takeText.text = phase == Phase.IDLE || Current == null ? "" : Current.text;
    }

    /// <summary>
    /// Lights the bars whose index is below level times their number: with 10 bars and a level of
    /// 0.55, 5.5 lights indexes 0 to 5. At level 0 none is lit.
    /// </summary>
    private void ShowLevel(float level)
    {
        for (var i = 0; i < meter.Length; i++)
        {
            var on = level * meter.Length > i;
            meter[i].color = !on ? meterOff : i >= meter.Length - 2 ? meterLoud : meterOn;
        }
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    /// <summary>
    /// Asks the store about each visible row, so it has to be called after a change of list, page,
    /// recordings or microphone. The page is clamped first because the list may have become
    /// shorter.
    /// </summary>
    public void Refresh()
    {
        var shown = Shown();
        Page = Math.Clamp(Page, 0, PageCount - 1);
        for (var i = 0; i < listMarks.Length; i++) listMarks[i].enabled = i == (int)List;
        var canRecord = MicrophoneProblem == null;
        if (recordAllButton != null) recordAllButton.gameObject.SetActive(canRecord);
        var damaged = false;
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var index = Page * RowsPerPage + i;
            var entry = index < shown.Count ? shown[index] : null;
            row.entry = entry;
            row.root?.SetActive(entry != null);
            if (entry == null) continue;
            if (row.text != null) Fit(row.text, entry.text, entry.kind == VoiceKind.INSTRUCTION ? SentenceSize : RowTextSize);
            if (row.picture != null)
            {
                row.picture.sprite = PictureCache.Load(entry.picture, 120);
                // Letters are drawn as ink; pictures keep their own colours.
                row.picture.color = entry.picture.StartsWith("glyph:", StringComparison.Ordinal) ? Palette.Ink : Palette.Cloud;
            }
            if (row.badge != null)
            {
                var on = entry.letterPicture.Length > 0;
                row.badge.transform.parent?.gameObject.SetActive(on);
                row.badge.enabled = on;
                if (on) row.badge.sprite = PictureCache.Load(entry.letterPicture, 60);
            }
            // Only the first clip of an entry is checked, the one that Play loads. A damaged
            // recording loses its heart but keeps its delete button, so the parent can remove it.
            var voiced = store?.OverrideOf(entry.Clip) != null;
            var broken = voiced && store!.IsDamaged(entry.Clip);
            damaged |= broken;
            if (row.mark != null) row.mark.enabled = voiced && !broken;
            if (row.damaged != null) row.damaged.enabled = broken;
            row.record?.gameObject.SetActive(canRecord);
            row.delete?.gameObject.SetActive(voiced);
        }
        // Replaces only the hint, and only when idle, so the result of a save or a delete stays
        // readable. It looks at the rows of the current page alone.
        if (damaged && State == Phase.IDLE && message != null && message.text == Texts.Hint) Say(Texts.Damaged);
        if (pageText != null)
            pageText.text = Number(Page + 1) + " / " + Number(PageCount);
        previousPage?.gameObject.SetActive(Page > 0);
        nextPage?.gameObject.SetActive(Page < PageCount - 1);
    }

    public const float RowTextSize = 30f, SentenceSize = 26f, RowTextHeight = 84f;

    /// <summary>Sentences are set a little smaller, on two lines; one that still does not fit is set smaller until it does.</summary>
    private static void Fit(RtlText label, string text, float size)
    {
        // The same text at this size or smaller has already been fitted, so it is not measured
        // again on each Refresh.
        if (label.text == text && label.fontSize <= size) return;
        label.text = text;
        // Starts again from the full size, because the row's last text may have shrunk the label.
        // A sentence goes from 26 through 24 and 22 to 20 at the smallest, and is left at 20 even
        // if it is still too tall.
        label.fontSize = size;
        while (label.fontSize > 20f && label.measuredSize.Y > RowTextHeight) label.fontSize -= 2f;
    }

    /// <summary>True when <paramref name="entry"/> now plays a parent's recording.</summary>
    public bool IsParentVoiced(VoiceEntry entry) => store?.OverrideOf(entry.Clip) != null;

    private string Number(int n)
    {
        var s = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var zero = env.Catalog.language switch { Language.FARSI => '۰', Language.ARABIC => '٠', _ => '0' };
        if (zero == '0') return s;
        var chars = s.ToCharArray();
        // Shifts each digit to the same place in the language's own run of ten: '3' lies 3 after
        // '0', so it becomes the character 3 after that language's zero. This holds for digits
        // only; page numbers start at 1, so no minus sign gets here.
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)(zero + (chars[i] - '0'));
        return new string(chars);
    }
}
