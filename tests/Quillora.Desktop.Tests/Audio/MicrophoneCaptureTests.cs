using System.Diagnostics;
using Quillora.App;
using Quillora.Core;
using Quillora.Desktop.Audio;
using Quillora.Desktop.Services;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Services;
using Quillora.Testing;
using Quillora.Voices;

namespace Quillora.Desktop.Tests.Audio;

/// <summary>
/// A parent's recording through the real microphone path: a PulseAudio server whose default source is the monitor
/// of a sink the test plays an espeak-ng clip into, OpenAL's capture in the game, the Voices page pressed through
/// the pointer, and the tracing scene that then says the letter in the recorded voice.
/// </summary>
public sealed class MicrophoneCaptureTests : IDisposable
{
    private readonly OwnedFolder dir = new("quillora-capture-");
    private Runtime? runtime;

    public void Dispose()
    {
        runtime?.Services.Get<ICaptureDevice>()?.Dispose();
        dir.Dispose();
    }

    [CaptureFact]
    public void A_letter_name_spoken_into_the_microphone_is_kept_trimmed_and_normalised_and_the_tracing_scene_says_it_in_that_voice()
    {
        var feed = CaptureFactAttribute.FeedSink!;
        Directory.CreateDirectory(dir);
        var spoken = Path.Combine(dir, "bee.wav");
        Run("espeak-ng", "-v", "en-us", "-w", spoken, "bee");
        var source = AudioClip.Load(spoken);
        var voiced = RecordingCleaner.Clean(source.Samples, source.frequency);
        Assert.Equal(RecordingVerdict.Clean, voiced.Verdict);

        runtime = dir.Owns(new Runtime());
        var host = new HeadlessHost(1920, 1080, runtime);
        var audio = new RecordingAudioDevice(runtime.Time);
        runtime.Services.Set<IAudioDevice>(audio);
        var first = GameApp.Configure(runtime, new GameOptions { Edition = "english", DataDir = Path.Combine(dir, "data") });
        DesktopServices.Install(runtime);
        Assert.IsType<OpenAlCaptureDevice>(runtime.Services.Get<ICaptureDevice>());
        runtime.Scenes.LoadSceneNow(first);
        host.StepSeconds(1.5f);
        void Tap(Component? c) => host.TapCanvas(NavigationButtons.CanvasCentre(c ?? throw new InvalidOperationException("nothing to tap")));

        var gear = runtime.Scenes.Active.FindFirst<SettingsButtonView>()!;
        Tap(gear.button);
        Tap(gear.settingsDialog!.parentsButton);
        var lockView = gear.settingsDialog.childLockDialog!;
        foreach (var digit in lockView.target.ToArray())
            Tap(runtime.Scenes.Active.FindAll<ChildLockButtonView>(includeInactive: true).Single(k => k.number == digit).buttonWidget);
        var parents = gear.settingsDialog.parentSettings!;
        Assert.True(parents.IsShowing);
        Tap(parents.voicesButton);
        var page = parents.voicesView!;
        Assert.Null(page.MicrophoneProblem);

        var row = Array.Find(page.rows, r => r.entry?.Clip == "sounds/english/letters/b.ogg")!;
        var shipped = AudioClip.Load(AppEnvironment.Of(runtime)!.Resources.Shipped("sounds/english/letters/b.ogg")!).length;
        // What plays now is the shipped clip; the run holds it from here on.
        Tap(row.play);
        Assert.Equal(shipped, audio.Plays[^1].Clip.length);
        Tap(row.record);
        Assert.Equal(VoicesView.Phase.RECORDING, page.State);
        // The microphone runs on the wall clock: frames are stepped as it hears, with room before the word.
        Listen(host, () => page.Recorder!.Seconds >= 0.4f);
        var level = 0f;
        var lit = 0;
        using (var play = Process.Start(new ProcessStartInfo("paplay", ["--device=" + feed, spoken]) { UseShellExecute = false })!)
            Listen(host, () =>
            {
                level = MathF.Max(level, page.Recorder!.Level);
                lit = Math.Max(lit, page.meter.Count(m => m.color != page.meterOff));
                return play.HasExited;
            });
        var after = page.Recorder!.Seconds;
        Listen(host, () => page.Recorder!.Seconds >= after + 0.6f);
        Tap(page.stopButton);

        var take = page.LastTake!;
        Assert.Equal(RecordingVerdict.Clean, take.Verdict);
        Assert.True(level > 0.5f, "the level rose while the word was heard: " + level);
        Assert.True(lit > page.meter.Length / 2, "the meter lit " + lit + " bars");
        Keep(page.Recorder.Heard, take, source.frequency);
        Tap(page.keepButton);
        var file = Path.Combine(dir, "data", "overrides", "sounds", "english", "letters", "b.wav");
        Assert.True(File.Exists(file), VoiceTexts.For(Language.ENGLISH).Kept + " / " + page.message!.text);
        var kept = AudioClip.Load(file);

        // As long as the word (the room before and after it cut), its ends close to the voice, its peak just under full scale.
        Assert.InRange(kept.length, voiced.Seconds * 0.8f, voiced.Seconds * 1.3f + 0.1f);
        Assert.True(take.From >= 0.3f * kept.frequency, "the silence before the word was cut: " + take.From);
        var gate = 0.05f;
        Assert.InRange(First(kept.Samples, gate) / (float)kept.frequency, 0f, 0.1f);
        Assert.InRange((kept.SampleFrames - 1 - Last(kept.Samples, gate)) / (float)kept.frequency, 0f, 0.2f);
        Assert.InRange(Peak(kept.Samples), RecordingCleaner.TargetPeak - 0.01f, RecordingCleaner.TargetPeak + 0.01f);
        Assert.True(row.mark!.enabled);

        // The tracing scene says the letter in the parent's voice, not the shipped one.
        Assert.NotEqual(shipped, kept.length, 2);
        AppEnvironment.Of(runtime)!.Catalog.SetCurrentLetterPref(Letter.ENG_B);
        audio.Clear();
        Singleton.Of(runtime)!.sceneTransitionManager.TransitionTo(SceneNames.LetterTracingScene, false);
        Assert.True(host.StepUntil(() => audio.Plays.Any(p => p.Clip.name == "b"), 20f), "the letter was never said: " + string.Join(", ", audio.ClipNames));
        var said = audio.Plays.First(p => p.Clip.name == "b").Clip;
        Assert.Equal(kept.length, said.length, 3);
    }

    /// <summary>Steps frames as the wall clock passes until <paramref name="done"/>; a stuck microphone fails after a long while rather than hanging.</summary>
    private static void Listen(HeadlessHost host, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the microphone stopped delivering");
            Thread.Sleep(10);
            host.Step();
        }
    }

    /// <summary>With QUILLORA_CAPTURE_KEEP set, leaves what was heard and what was kept there (for sox stats in CI's log).</summary>
    private static void Keep(ReadOnlySpan<short> heard, CleanedRecording take, int rate)
    {
        var to = Environment.GetEnvironmentVariable("QUILLORA_CAPTURE_KEEP");
        if (string.IsNullOrEmpty(to)) return;
        Directory.CreateDirectory(to);
        WavFile.Write(Path.Combine(to, "heard.wav"), heard, 1, take.SampleRate);
        WavFile.Write(Path.Combine(to, "kept.wav"), take.Samples, 1, take.SampleRate);
        _ = rate;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, program + " failed: " + p.StandardError.ReadToEnd());
    }

    private static int First(ReadOnlySpan<short> s, float level)
    {
        for (var i = 0; i < s.Length; i++) if (Math.Abs(s[i] / 32768f) > level) return i;
        return s.Length;
    }

    private static int Last(ReadOnlySpan<short> s, float level)
    {
        for (var i = s.Length - 1; i >= 0; i--) if (Math.Abs(s[i] / 32768f) > level) return i;
        return -1;
    }

    private static float Peak(ReadOnlySpan<short> s)
    {
        var p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs((int)v));
        return p / 32768f;
    }
}

/// <summary>
/// A test that needs a PulseAudio server whose default source is a sink's monitor the test can play into (as
/// .ci/run starts), espeak-ng and paplay; skipped with the reason without them, unless QUILLORA_REQUIRE_CAPTURE
/// is set (CI), where their absence fails the test instead.
/// </summary>
public sealed class CaptureFactAttribute : FactAttribute
{
    private static readonly Lazy<(string? Problem, string? Sink)> Found = new(Look);

    public CaptureFactAttribute()
    {
        var problem = Found.Value.Problem;
        if (problem == null) return;
        if (Environment.GetEnvironmentVariable("QUILLORA_REQUIRE_CAPTURE") == "1") throw new InvalidOperationException("capture test required but: " + problem);
        Skip = problem;
    }

    public static string? FeedSink => Found.Value.Sink;

    private static (string?, string?) Look()
    {
        foreach (var tool in new[] { "pactl", "paplay", "espeak-ng" })
            if (Output(tool, "--version") == null) return ("no " + tool + " on this machine (Debian: pulseaudio-utils, espeak-ng)", null);
        var source = Output("pactl", "get-default-source")?.Trim();
        if (string.IsNullOrEmpty(source)) return ("no PulseAudio server answers (.ci/run starts one with a virtual source)", null);
        if (!source.EndsWith(".monitor", StringComparison.Ordinal))
            return ("the default PulseAudio source '" + source + "' is a real microphone, not a sink's monitor this test can feed", null);
        return (null, source[..^".monitor".Length]);
    }

    private static string? Output(string program, string arg)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, [arg]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
