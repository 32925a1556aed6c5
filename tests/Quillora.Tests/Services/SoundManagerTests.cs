/*
 * Runs the sound manager inside a ServiceWorld, which gives each test its own preferences, log,
 * host and record of plays. A test changes the stored settings or calls w.Sound, moves time on
 * with Host.Step or Host.StepSeconds, and then reads through PlaysOn which clips went to which
 * source, and when. Clearing w.Audio before the action under test drops earlier plays, so later
 * checks see only what that action caused. Clip lengths and step times are chosen together, so
 * changing one usually means reworking the other.
 */
using Quillora.App;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class SoundManagerTests
{
    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, false)]
    public void Start_applies_and_writes_back_the_stored_music_switch(int? stored, int expectedStored, bool expectedOn)
    {
        var prefs = new MemoryPreferences();
        // A null case leaves the key absent, which stands for a first run; the expected 1 then
        // shows that starting writes the default back.
        if (stored is int s) prefs.SetInt("Settings::Music", s);
        using var w = new ServiceWorld(prefs);

        // The fallback of -1 is neither switch value, so a key that was never written cannot pass
        // as a stored 0.
        Assert.Equal(expectedStored, prefs.GetInt("Settings::Music", -1));
        Assert.Equal(expectedOn, w.Sound.MusicEnabled);
        Assert.Equal(!expectedOn, w.Sound.MusicSource.mute);
        Assert.Contains("Music setting: " + (expectedOn ? "True" : "False"), w.Log.Messages);
        // The playlist runs either way; muting only silences it. Its tracks are streamed, never decoded whole.
        w.Host.Step();
        var music = w.PlaysOn(w.Sound.MusicSource);
        Assert.Single(music);
        Assert.Contains(music[0].Clip, w.Sound.musicClips);
        Assert.True(music[0].Clip.IsStreamed && music[0].Clip.Samples.IsEmpty && music[0].Clip.length > 1f);
        // A looping clip would never end, and the playlist moves on only when a clip ends.
        Assert.False(music[0].Loop);
        Assert.Equal(w.Sound.normalVolume, w.Sound.MusicSource.volume);
    }

    [Fact]
    public void The_four_sources_are_taken_in_order_and_added_when_missing()
    {
        using var w = new ServiceWorld();
        var sources = w.Root.gameObject.GetComponents<AudioSource>();
        Assert.Equal(4, sources.Count);
        // The comparison is by position, so it checks which component serves which role as well as
        // their number.
        Assert.Equal([w.Sound.EffectSource, w.Sound.MusicSource, w.Sound.LoopingSource, w.Sound.SequentialSource], sources);
    }

    [Fact]
    public void Queued_clips_play_one_after_another_never_together()
    {
        using var w = new ServiceWorld();
        var a = ServiceWorld.Clip("a", 0.5f);
        var b = ServiceWorld.Clip("b", 0.3f);
        var c = ServiceWorld.Clip("c", 0.2f);
        w.Sound.EnqueSequentialClip(a);
        w.Sound.EnqueSequentialClip(b);
        w.Host.Step();
        Assert.Equal(["a"], w.PlaysOn(w.Sound.SequentialSource).Select(p => p.Clip.name));

        // 0.6 s is past the 0.5 s of a but short of the 0.8 s at which b ends, so c is queued in
        // the middle of b.
        w.Host.StepSeconds(0.6f);
        Assert.Equal(["a", "b"], w.PlaysOn(w.Sound.SequentialSource).Select(p => p.Clip.name));
        // Queued while b plays: waits for it.
        w.Sound.EnqueSequentialClip(c);
        // The total of about 1.6 s leaves room for all three clips, which need 0.5 + 0.3 + 0.2 =
        // 1.0 s.
        w.Host.StepSeconds(1f);

        var plays = w.PlaysOn(w.Sound.SequentialSource);
        Assert.Equal(["a", "b", "c"], plays.Select(p => p.Clip.name));
        // Each start must be no earlier than the previous start plus that clip's length; the 1e-4
        // absorbs rounding in the times.
        for (var i = 1; i < plays.Count; i++)
            Assert.True(plays[i].StartedAt >= plays[i - 1].StartedAt + plays[i - 1].Clip.length - 1e-4,
                $"{plays[i].Clip.name} started at {plays[i].StartedAt} while {plays[i - 1].Clip.name} still played");
        Assert.Empty(w.Sound.clipsQueue);
    }

    public enum MusicOff { None, SettingOff, EnableMusicFalse }

    [Theory]
    [InlineData(MusicOff.None, true)]
    [InlineData(MusicOff.SettingOff, false)]
    [InlineData(MusicOff.EnableMusicFalse, false)]
    public void Victory_is_silent_while_the_music_is_muted_but_buttons_still_sound(MusicOff how, bool fanfare)
    {
        using var w = new ServiceWorld();
        if (how == MusicOff.SettingOff) w.Sound.MusicEnabled = false;
        if (how == MusicOff.EnableMusicFalse) w.Sound.EnableMusic(false);
        // Cleared after the music is switched, so the list holds only what the victory and the
        // button play.
        w.Audio.Clear();

        w.Sound.HandleVictory();
        w.Sound.HandleButtonPress();

        var names = w.PlaysOn(w.Sound.EffectSource).Select(p => p.Clip.name).ToList();
        // Either fanfare counts, so the test does not depend on which of the two is picked.
        Assert.Equal(fanfare, names.Any(n => n is "fanfare_1" or "fanfare_2"));
        Assert.Contains("button", names);
        // EnableMusic is for the moment only; the stored choice stays.
        Assert.Equal(how == MusicOff.SettingOff ? 0 : 1, w.Prefs.GetInt("Settings::Music"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_playlist_cycles_in_order_from_a_random_start_and_restarts_when_a_clip_ends(int clipCount)
    {
        // Start is held back so that the clips can be replaced before the first step begins the
        // playlist.
        using var w = new ServiceWorld(start: false);
        var clips = Enumerable.Range(0, clipCount).Select(i => ServiceWorld.Clip("m" + i, 0.25f)).ToArray();
        w.Sound.musicClips = clips;
        w.Sound.musicFiles = [];
        w.Host.Step();
        w.Host.StepSeconds(2f);

        var plays = w.PlaysOn(w.Sound.MusicSource);
        // Two seconds hold at most about eight clips of 0.25 s; asking for six allows for the
        // delay between a clip's end and the step that notices it.
        Assert.True(plays.Count >= 6, $"only {plays.Count} music plays in 2 s of 0.25 s clips");
        var first = Array.IndexOf(clips, plays[0].Clip);
        for (var i = 0; i < plays.Count; i++)
        {
            // With three clips and a start at index 2 the expected order is 2, 0, 1, 2; with one
            // clip the index stays 0 and the same clip repeats.
            Assert.Same(clips[(first + i) % clipCount], plays[i].Clip);
            if (i > 0) Assert.True(plays[i].StartedAt >= plays[i - 1].StartedAt + 0.25 - 1e-4);
        }
    }

    [Theory]
    [InlineData("sounds/sfx/no_such_sound.ogg", false)]
    [InlineData("sounds/sfx/balloon_shake.ogg", true)]
    public void The_catalog_balloon_shake_sound_plays_or_is_one_error_and_silence(string path, bool plays)
    {
        using var w = new ServiceWorld(catalog: c => c.balloonShakeSound = path);
        w.Audio.Clear();
        w.Sound.HandleBalloonShake();
        // The second call shows that a missing file is reported once and not at each use, while a
        // good file plays both times.
        w.Sound.HandleBalloonShake();

        Assert.Equal(plays ? 2 : 0, w.PlaysOn(w.Sound.EffectSource).Count);
        Assert.Equal(plays ? 0 : 1, w.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(path)));
    }

    [Fact]
    public void Mute_silences_the_device_and_leaves_the_music_choice_alone()
    {
        using var w = new ServiceWorld(options: new GameOptions { Mute = true });
        Assert.True(w.Audio.Muted);
        Assert.True(w.Sound.MusicEnabled);
        // The device and the music source are muted separately, so the source must stay unmuted
        // here.
        Assert.False(w.Sound.MusicSource.mute);
        Assert.Equal(1, w.Prefs.GetInt("Settings::Music"));
    }

    [Fact]
    public void The_music_button_flips_the_stored_switch_and_its_picture_without_a_button_sound()
    {
        using var w = new ServiceWorld();
        var canvas = new GameObject(w.Runtime, "UI", null, rect: true);
        var view = MusicButtonView.Build(canvas.transform, new(0.5f, 0.5f), new(0, 0));
        // The first scene opens behind the transition overlay, which takes touches until it is open.
        w.Host.StepSeconds(1.2f);
        Assert.Same(view.enabledImage, view.image!.sprite);
        w.Audio.Clear();

        // The tap uses the same (0, 0) the button was built with; moving one without the other
        // makes the tap miss.
        w.Host.TapCanvas(new(0, 0));
        Assert.False(w.Sound.MusicEnabled);
        Assert.True(w.Sound.MusicSource.mute);
        Assert.Equal(0, w.Prefs.GetInt("Settings::Music", -1));
        Assert.Same(view.disabledImage, view.image.sprite);

        w.Host.TapCanvas(new(0, 0));
        Assert.True(w.Sound.MusicEnabled);
        Assert.Equal(1, w.Prefs.GetInt("Settings::Music", -1));
        Assert.Same(view.enabledImage, view.image.sprite);
        // Covers both taps, as the record was last cleared before the first one.
        Assert.DoesNotContain(w.Audio.Plays, p => p.Clip.name == "button");
    }
}
