/*
 * Walks the parents' voices page as a parent would, from recording a clip to hearing, keeping and
 * deleting it. `VoicesWorld` puts in a scripted microphone and a recording speaker, then taps its
 * way through settings and the lock to the page. Tests queue samples on the microphone, step the
 * host so that the page reads them, and tap buttons to move between the READY, RECORDING and
 * REVIEW phases. Results are checked in three places: the page's message and marks, the files in
 * the override folder, and the clip that `Resources` then loads. Clips are mostly told apart by
 * their length.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Tests.Services;
using Quillora.Voices;

namespace Quillora.Tests.Voices;

public sealed class VoicesPageTests
{
    private const int Rate = 44100;

    /// <summary>The parents' page reached through the lock, with a scripted microphone and a recording speaker.</summary>
    private sealed class VoicesWorld : IDisposable
    {
        /// <summary>
        /// Both devices are registered before settings open, so they are in place when the page is
        /// reached. A non-null `missing` is the reason the microphone gives for not being there.
        /// </summary>
        public VoicesWorld(string edition = "english", string? missing = null)
        {
            World = new ParentWorld(edition);
            Mic = new ScriptedCaptureDevice(World.Runtime.Time, Rate) { Missing = missing };
            World.Runtime.Services.Set<ICaptureDevice>(Mic);
            Audio = new RecordingAudioDevice(World.Runtime.Time);
            World.Runtime.Services.Set<IAudioDevice>(Audio);
            World.OpenSettings();
            World.Tap(World.Dialog.parentsButton);
            World.PassLock();
            var parents = World.Dialog.parentSettings!;
            World.Tap(parents.voicesButton);
            Page = parents.voicesView!;
            Assert.True(Page.IsShowing);
        }

        public ParentWorld World { get; }

        public ScriptedCaptureDevice Mic { get; }

        public RecordingAudioDevice Audio { get; }

        public VoicesView Page { get; }

        public ContentResources Resources => World.Menu.Env.Resources;

        public string Overrides => World.Menu.Env.Paths.OverridesDir;

        /// <summary>
        /// Rows belong to the list on show, not to a fixed entry: after a tap on another list
        /// button the same index gives another clip.
        /// </summary>
        public VoicesView.Row Row(int i) => Page.rows[i];

        public void Tap(Component? c) => World.Tap(c);

        /// <summary>Records row <paramref name="row"/> while the microphone hears <paramref name="heard"/> (and a little after), then stops.</summary>
        public void Take(int row, short[] heard, float extraSeconds = 0.3f)
        {
            Tap(Row(row).record);
            Assert.Equal(VoicesView.Phase.RECORDING, Page.State);
            Mic.Queue(heard);
            World.Host.StepSeconds(heard.Length / (float)Rate + extraSeconds);
            if (Page.State == VoicesView.Phase.RECORDING) Tap(Page.stopButton);
        }

        /// <summary>
        /// Loads the shipped file directly rather than through `LoadClip`, so a recording in the
        /// override folder cannot change the length used for comparison.
        /// </summary>
        public float ShippedLength(string clip) => AudioClip.Load(Resources.Shipped(clip, ContentResources.ClipExtensions)!).length;

        /// <summary>Files in the override folder, temporary ones included.</summary>
        public string[] OverrideFiles() => Directory.Exists(Overrides) ? Directory.GetFiles(Overrides, "*", SearchOption.AllDirectories) : [];

        public void Dispose() => World.Dispose();
    }

    /// <summary>A room's faint hiss, then a voiced sound rising and falling, then hiss again (seeded, so every run hears the same).</summary>
    private static short[] Voice(float lead = 0.4f, float voice = 0.5f, float tail = 0.6f, float level = 0.25f, int seed = 7, bool steady = false)
    {
        var rng = new Random(seed);
        var n = (int)((lead + voice + tail) * Rate);
        var pcm = new short[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var hiss = (float)(rng.NextDouble() - 0.5) * 0.002f;
            var inVoice = t >= lead && t < lead + voice;
            var env = !inVoice ? 0f : steady ? 1f : MathF.Sin(MathF.PI * (t - lead) / voice);
            var v = hiss + env * level * (0.7f * MathF.Sin(2 * MathF.PI * 220f * t) + 0.3f * MathF.Sin(2 * MathF.PI * 660f * t));
            pcm[i] = (short)Math.Clamp(v * 32767f, -32768f, 32767f);
        }
        return pcm;
    }

    /// <summary>
    /// Gives the index of the first sample louder than `level`, or -1 if there is none; the range
    /// check that uses it starts at 0, so a silent clip fails.
    /// </summary>
    private static int FirstAbove(ReadOnlySpan<short> s, float level)
    {
        for (var i = 0; i < s.Length; i++) if (Math.Abs(s[i] / 32768f) > level) return i;
        return -1;
    }

    /// <summary>
    /// Gives -1 when no sample is loud enough; the caller's distance to the end then becomes the
    /// whole clip length, which is over its limit.
    /// </summary>
    private static int LastAbove(ReadOnlySpan<short> s, float level)
    {
        for (var i = s.Length - 1; i >= 0; i--) if (Math.Abs(s[i] / 32768f) > level) return i;
        return -1;
    }

    private static float Peak(ReadOnlySpan<short> s)
    {
        // Samples are widened to int first, because `Math.Abs` on a short throws for -32768.
        var p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs((int)v));
        return p / 32768f;
    }

    [Fact]
    public void A_take_is_heard_back_kept_trimmed_and_normalised_plays_instead_of_the_shipped_clip_and_deleting_it_brings_the_shipped_one_back()
    {
        using var w = new VoicesWorld();
        var entry = w.Row(1).entry!;
        Assert.Equal("sounds/english/letters/b.ogg", entry.Clip);
        Assert.False(w.Row(1).mark!.enabled);
        Assert.False(w.Row(1).delete!.gameObject.activeSelf);
        var shipped = w.ShippedLength(entry.Clip);
        // Play says what the game says now: the shipped clip (which the run now holds).
        w.Tap(w.Row(1).play);
        // Length identifies the clip from here on: the recording's length will differ from the
        // shipped one.
        Assert.Equal(shipped, w.Audio.Plays[^1].Clip.length);

        w.Take(1, Voice());
        Assert.Equal(VoicesView.Phase.REVIEW, w.Page.State);
        Assert.Equal(VoiceTexts.For(Language.ENGLISH).Review, w.Page.message!.text);
        // Heard back at once, before anything is kept.
        Assert.Equal("take", w.Audio.ClipNames.Last());
        Assert.Empty(w.OverrideFiles());
        w.Tap(w.Page.hearButton);
        // One playing came by itself when the take ended, the other from the tap.
        Assert.Equal(2, w.Audio.ClipNames.Count(n => n == "take"));

        w.Tap(w.Page.keepButton);
        // The recording keeps the shipped clip's folders and name but is a .wav beside no .ogg.
        // Comparing the whole file list also shows that no temporary file stayed behind.
        var file = Path.Combine(w.Overrides, "sounds", "english", "letters", "b.wav");
        Assert.Equal([file], w.OverrideFiles());
        var kept = AudioClip.Load(file);
        // 0.5 s of voice, a breath of room kept before (40 ms) and after (80 ms), the rest cut.
        Assert.InRange(kept.length, 0.5f, 0.7f);
        // The voice swells from zero, so it crosses 0.05 a little after the 40 ms of kept room;
        // the limit of 0.09 s is about 3,969 samples.
        Assert.InRange(FirstAbove(kept.Samples, 0.05f), 0, (int)(0.09f * Rate));
        // The same at the end, where 80 ms of room is kept and the voice fades out first; 0.14 s
        // is about 6,174 samples.
        Assert.InRange(kept.SampleFrames - 1 - LastAbove(kept.Samples, 0.05f), 0, (int)(0.14f * Rate));
        Assert.InRange(Peak(kept.Samples), RecordingCleaner.TargetPeak - 0.01f, RecordingCleaner.TargetPeak + 0.01f);
        Assert.True(w.Row(1).mark!.enabled);
        Assert.True(w.Row(1).delete!.gameObject.activeSelf);

        // What every scene loads for that clip is now the recording, though the shipped one was loaded before.
        Assert.Equal(kept.length, w.Resources.LoadClip(entry.Clip)!.length);
        w.Tap(w.Row(1).play);
        Assert.Equal(kept.length, w.Audio.Plays[^1].Clip.length);

        w.Tap(w.Row(1).delete);
        Assert.Empty(w.OverrideFiles());
        Assert.False(w.Row(1).mark!.enabled);
        // Deleting must also drop the recording that `Resources` had loaded, or this would still
        // give its length.
        Assert.Equal(shipped, w.Resources.LoadClip(entry.Clip)!.length);
        Assert.Equal(VoiceTexts.For(Language.ENGLISH).Deleted, w.Page.message!.text);
    }

    /// <summary>
    /// Each pair is a way to spoil a take and the name of the `VoiceTexts` property that must be
    /// shown. "stopped at once" has no case in the switch below: nothing is queued, and Stop
    /// follows the record tap directly.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "silent", nameof(VoiceTexts.Silent) },
        { "stopped at once", nameof(VoiceTexts.Empty) },
        { "clipped", nameof(VoiceTexts.Clipped) },
        { "unplugged", nameof(VoiceTexts.DeviceFailed) },
        { "steady hum", nameof(VoiceTexts.Silent) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_take_that_holds_no_usable_voice_is_refused_with_a_clear_message_and_the_shipped_clip_still_plays(string what, string message)
    {
        using var w = new VoicesWorld();
        var clip = w.Row(0).entry!.Clip;
        var shipped = w.ShippedLength(clip);
        w.Tap(w.Row(0).record);
        switch (what)
        {
            case "silent":
                w.Mic.Queue(new short[Rate]);
                w.World.Host.StepSeconds(1.2f);
                break;
            case "clipped":
                // At level 4 the tones would peak near 2.8 times full scale, so the clamp leaves
                // long flat tops.
                var loud = Voice(level: 4f);
                w.Mic.Queue(loud);
                w.World.Host.StepSeconds(loud.Length / (float)Rate);
                break;
            case "unplugged":
                w.Mic.Queue(Voice());
                // A third of the 1.5 s sound has been heard when the next read fails, so a partly
                // recorded voice is refused too.
                w.World.Host.StepSeconds(0.5f);
                w.Mic.FailNextRead = true;
                w.World.Host.Step(2);
                break;
            case "steady hum":
                var hum = new short[Rate];
                // The hum peaks at 600 / 32768, about 0.018, some eighteen times the hiss in
                // `Voice`. It still counts as silence, since it stays level with no voice standing
                // out from it.
                for (var i = 0; i < hum.Length; i++) hum[i] = (short)(MathF.Sin(2 * MathF.PI * 50f * i / Rate) * 600f);
                w.Mic.Queue(hum);
                w.World.Host.StepSeconds(1f);
                break;
        }
        // Some cases can end the take on their own, and the Stop button is then no longer the one
        // to tap.
        if (w.Page.State == VoicesView.Phase.RECORDING) w.Tap(w.Page.stopButton);

        var texts = VoiceTexts.For(Language.ENGLISH);
        // The theory data carries only the property name, so the text is read by reflection.
        Assert.Equal(typeof(VoiceTexts).GetProperty(message)!.GetValue(texts), w.Page.message!.text);
        Assert.False(w.Page.keepButton!.gameObject.activeSelf);
        Assert.True(w.Page.againButton!.gameObject.activeSelf);
        Assert.False(w.Mic.IsCapturing);
        Assert.Empty(w.OverrideFiles());
        Assert.Equal(shipped, w.Resources.LoadClip(clip)!.length);

        // Trying again records a fresh take.
        w.Tap(w.Page.againButton);
        Assert.Equal(VoicesView.Phase.RECORDING, w.Page.State);
        // One start for the refused take and one for this: the microphone was stopped and opened
        // anew.
        Assert.Equal(2, w.Mic.Starts);
    }

    [Fact]
    public void A_microphone_that_floods_is_cut_at_six_seconds_and_the_take_can_still_be_kept()
    {
        using var w = new VoicesWorld();
        w.Tap(w.Row(2).record);
        // Twenty seconds of voice arrive at once, as after a long stall.
        var flood = Voice(lead: 0.2f, voice: 19f, tail: 0.8f, level: 0.2f, steady: true);
        w.Mic.Queue(flood);
        w.Mic.Flood(flood.Length);
        // Stop is not tapped, so the length limit itself must end the take. Of some 882,000
        // samples, six seconds hold 264,600; the rest must be dropped.
        w.World.Host.Step(2);
        Assert.Equal(VoicesView.Phase.REVIEW, w.Page.State);
        Assert.True(w.Page.Recorder!.ReachedLongest);
        Assert.Equal(VoiceRecorder.MaxSeconds, w.Page.Recorder.Seconds, 3);
        // Only the beginning is compared, as more text may follow the notice about the length.
        Assert.StartsWith(VoiceTexts.For(Language.ENGLISH).ReachedLongest, w.Page.message!.text);
        Assert.False(w.Mic.IsCapturing);
        w.Tap(w.Page.keepButton);
        var kept = AudioClip.Load(w.Page.Store!.PlaceOf(w.Row(2).entry!.Clip));
        // The 0.2 s of lead is trimmed to a short breath, and the cut falls in the middle of the
        // voice, so close to 5.8 s should remain.
        Assert.InRange(kept.length, 5.5f, VoiceRecorder.MaxSeconds);
    }

    /// <summary>Writes a few bytes and then fails as a full disk does.</summary>
    private sealed class FullDisk(string path) : FileStream(path, FileMode.CreateNew, FileAccess.Write)
    {
        /// <summary>
        /// 28 is the Linux error number for a full disk, passed as the exception's HResult. Both
        /// overloads fail, so it does not matter which one the writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device", 28);

        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void A_full_disk_or_a_linked_folder_keeps_nothing_half_written_and_the_take_waits_to_be_kept_again()
    {
        using var w = new VoicesWorld();
        var texts = VoiceTexts.For(Language.ENGLISH);
        var entry = w.Row(3).entry!;
        var shipped = w.ShippedLength(entry.Clip);
        w.Take(3, Voice());
        var store = w.Page.Store!;
        // `openTemp` is how the store opens its temporary file; swapping it makes the disk appear
        // full without filling one.
        store.openTemp = path => new FullDisk(path);
        w.Tap(w.Page.keepButton);
        Assert.Equal(texts.DiskFull, w.Page.message!.text);
        Assert.Empty(w.OverrideFiles());
        Assert.Equal(shipped, w.Resources.LoadClip(entry.Clip)!.length);
        // The page stays in review after a failed keep, which lets the later taps on Keep use this
        // take without recording again.
        Assert.Equal(VoicesView.Phase.REVIEW, w.Page.State);

        // The folder the clip would go into is a link to somewhere else: nothing is written there.
        var elsewhere = Path.Combine(w.World.Menu.DataDir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The failed try left its (empty) folders; the link stands in their place.
        Directory.Delete(Path.Combine(w.Overrides, "sounds", "english"), recursive: true);
        Directory.CreateSymbolicLink(Path.Combine(w.Overrides, "sounds", "english"), elsewhere);
        // A working file opener is put back first, so the link is the only thing left that can
        // stop the keep.
        store.openTemp = path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        w.Tap(w.Page.keepButton);
        Assert.Equal(texts.Link, w.Page.message!.text);
        // Folders are counted as well as files, so even an empty folder made through the link
        // would fail.
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));

        // Room again: the same take is kept.
        Directory.Delete(Path.Combine(w.Overrides, "sounds", "english"));
        w.Tap(w.Page.keepButton);
        Assert.Equal(texts.Kept, w.Page.message!.text);
        Assert.Equal([store.PlaceOf(entry.Clip)], w.OverrideFiles());
    }

    [Fact]
    public void A_word_is_recorded_once_for_both_its_clips_and_a_parents_file_of_the_other_format_is_set_aside_not_lost()
    {
        using var w = new VoicesWorld();
        // The list buttons are indexed by the number of the `VoiceKind` they show.
        w.Tap(w.Page.listButtons[(int)VoiceKind.WORD]);
        var entry = w.Row(0).entry!;
        Assert.Equal(VoiceKind.WORD, entry.kind);
        Assert.Equal(2, entry.clips.Length);
        // A file the parent dropped in by hand for the word, in the shipped format.
        var dropped = Path.Combine(w.Overrides, entry.Clip.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(dropped)!);
        // The sound is copied from the entry's second clip but placed under the path of `Clip`, so
        // the override folder holds a playable file that the page did not write.
        File.Copy(w.Resources.Shipped(entry.clips[1], ContentResources.ClipExtensions)!, dropped);
        Assert.True(w.Page.IsParentVoiced(entry));

        w.Take(0, Voice());
        w.Tap(w.Page.keepButton);
        var kept = AudioClip.Load(w.Page.Store!.PlaceOf(entry.Clip)).length;
        // Only one file was written, yet both clips of the word must load with its length.
        foreach (var clip in entry.clips) Assert.Equal(kept, w.Resources.LoadClip(clip)!.length);
        // The parent's own file remains under its old name plus the suffix, where it no longer
        // competes with the new recording.
        Assert.True(File.Exists(dropped + VoiceStore.SetAsideSuffix));
    }

    [Fact]
    public void Record_all_letter_names_walks_from_the_first_letter_to_the_next_after_each_keep_or_skip()
    {
        using var w = new VoicesWorld();
        // Starting from another list shows that the walk itself switches to the letter names.
        w.Tap(w.Page.listButtons[(int)VoiceKind.INSTRUCTION]);
        w.Tap(w.Page.recordAllButton);
        var letters = w.Page.Entries.Where(e => e.kind == VoiceKind.LETTER_NAME).ToList();
        Assert.Equal(VoiceKind.LETTER_NAME, w.Page.List);
        Assert.Same(letters[0], w.Page.Current);
        // The walk selects a letter and waits; recording begins only when `studioRecord` is
        // tapped.
        Assert.Equal(VoicesView.Phase.READY, w.Page.State);
        // It says the shipped name, so the parent hears what to say.
        Assert.Equal("a", w.Audio.ClipNames.Last());

        w.Tap(w.Page.skipButton);
        Assert.Same(letters[1], w.Page.Current);
        w.Tap(w.Page.studioRecord);
        w.Mic.Queue(Voice());
        // `Take` is not used because it taps a row's own button. The time is the same: 1.5 s of
        // sound and 0.3 s more.
        w.World.Host.StepSeconds(1.8f);
        w.Tap(w.Page.stopButton);
        w.Tap(w.Page.keepButton);
        Assert.Same(letters[2], w.Page.Current);
        Assert.Equal(VoicesView.Phase.READY, w.Page.State);
        Assert.True(w.Page.IsParentVoiced(letters[1]));
        // Skipping moves on without writing anything for the letter.
        Assert.False(w.Page.IsParentVoiced(letters[0]));

        // Skipping to the end of the alphabet turns the pages and ends the walk.
        for (var i = 2; i < letters.Count; i++) w.Tap(w.Page.skipButton);
        // The loop starts at 2 because two letters are already behind; the tap on the last letter
        // finds no next one and ends the walk.
        Assert.False(w.Page.Walking);
        Assert.Equal(VoiceTexts.For(Language.ENGLISH).AllDone, w.Page.message!.text);
        // Pages count from zero, so the walk ends on the last page with the last letters in view.
        Assert.Equal(w.Page.PageCount - 1, w.Page.Page);
    }

    [Fact]
    public void Without_a_microphone_the_page_says_so_offers_no_recording_and_still_plays_what_the_game_says()
    {
        using var w = new VoicesWorld("farsi", missing: "no capture device");
        // The device's own reason is kept as it was given, while the parent reads a message in the
        // edition's language.
        Assert.Equal("no capture device", w.Page.MicrophoneProblem);
        Assert.Equal(VoiceTexts.For(Language.FARSI).NoMicrophone, w.Page.message!.text);
        Assert.All(w.Page.rows, r => Assert.False(r.record!.gameObject.activeSelf));
        Assert.False(w.Page.recordAllButton!.gameObject.activeSelf);
        w.Tap(w.Row(0).play);
        Assert.Equal("alef", w.Audio.ClipNames.Last());
        // Playing a clip must not open the microphone either.
        Assert.Equal(0, w.Mic.Starts);
    }

    [Fact]
    public void A_damaged_recording_is_marked_and_the_game_plays_the_shipped_clip_in_its_place()
    {
        using var w = new VoicesWorld();
        var entry = w.Row(4).entry!;
        var place = w.Page.Store!.PlaceOf(entry.Clip);
        Directory.CreateDirectory(Path.GetDirectoryName(place)!);
        // These 16 bytes begin like a WAV file but stop right after the "fmt " tag, with no format
        // fields and no samples, so the file exists and cannot be decoded.
        File.WriteAllBytes(place, "RIFF\x10\0\0\0WAVEfmt "u8.ToArray());
        // The file was written without the page's help, so the clip is forgotten first and the
        // next load has to look for it again.
        w.Resources.Forget(entry.Clip);
        // Going to another list and back makes the rows show the new state of the files.
        w.Tap(w.Page.listButtons[(int)VoiceKind.WORD]);
        w.Tap(w.Page.listButtons[(int)VoiceKind.LETTER_NAME]);
        Assert.True(w.Row(4).damaged!.enabled);
        // The two marks exclude each other here: a damaged file does not count as a recording in
        // use.
        Assert.False(w.Row(4).mark!.enabled);
        Assert.Equal(w.ShippedLength(entry.Clip), w.Resources.LoadClip(entry.Clip)!.length);
        Assert.Contains(w.World.Log.Messages, l => l.Contains("playing the shipped", StringComparison.Ordinal));
        // Delete works on a file that cannot be played, which gives the parent a way to get rid of
        // it.
        w.Tap(w.Row(4).delete);
        Assert.False(File.Exists(place));
    }
}
