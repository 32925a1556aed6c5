using Quillora.Games.Tracing;
using Quillora.Services;

namespace Quillora.Tests.Services;

public sealed class ParentSettingsBindingTests
{
    [Fact]
    public void The_parents_page_shows_a_choice_made_elsewhere_while_it_is_open()
    {
        using var w = new ParentWorld();
        w.OpenSettings();
        w.Tap(w.Dialog.parentsButton);
        w.PassLock();
        var page = w.Dialog.parentSettings!;
        var settings = w.Root.parentSettings;

        // A second way in (another page, a profile switch) changes the setting; the open page follows without being told.
        settings.Tolerance.Value = TracingTolerance.STRICT;
        settings.LeftHanded.Value = true;
        settings.EffectsVolume.Value = 2;
        Assert.Equal([false, false, true], page.toleranceMarks.Select(m => m.enabled));
        Assert.Equal([false, true], page.handMarks.Select(m => m.enabled));
        Assert.Equal(2, page.effectsLevel.Count(d => d.color == page.levelOn));
        Assert.Equal(2, w.Prefs.GetInt(ParentPreferences.EffectsVolumePref, -1));
        Assert.Equal(0.4f, w.Root.soundManager.EffectSource.volume, 3);

        // And the page's own buttons go through the same values.
        w.Tap(page.effectsUp);
        Assert.Equal(3, settings.EffectsVolume.Value);
        Assert.Equal(3, page.effectsLevel.Count(d => d.color == page.levelOn));
    }

    [Fact]
    public void Music_turned_down_to_nothing_and_up_again_during_an_activity_comes_back_at_the_activitys_lower_level()
    {
        using var w = new ParentWorld();
        var sound = w.Root.soundManager;
        var settings = w.Root.parentSettings;
        // An activity is playing: the music is at its reduced level.
        sound.HandleMusicReduceVolume();
        settings.MusicVolume.Value = 0;
        Assert.Equal(0f, sound.MusicSource.volume, 3);
        // At 0 the two levels are the same, so nothing about the volume itself says which one is in use.
        settings.MusicVolume.Value = ParentPreferences.MaxVolume;
        Assert.Equal(sound.reducedVolume, sound.MusicSource.volume, 3);
        Assert.True(sound.reducedVolume < sound.normalVolume);
        sound.HandleMusicRestoreVolume();
        Assert.Equal(sound.normalVolume, sound.MusicSource.volume, 3);
    }
}
