/*
 * Loads the sound gallery in a headless host with a recording audio device, taps two buttons and
 * reads back which clips were started. The device is set before the scene loads, so the music that
 * starts with the scene is recorded as the first play.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.DevScenes.Gallery;
using Quillora.Tests.Core;

namespace Quillora.Tests.DevScenes;

public class SoundGalleryTests
{
    [Fact]
    public void Each_button_plays_its_effect_over_the_music()
    {
        var host = new HeadlessHost();
        var audio = new RecordingAudioDevice(host.Runtime.Time);
        host.Runtime.Services.Set<IAudioDevice>(audio);
        var resources = new ContentResources(TestContent.Root);
        SoundGalleryScene.Register(host.Runtime, () => resources);
        host.Runtime.Scenes.LoadSceneNow(SoundGalleryScene.SceneName);
        host.Step();
        Assert.Equal(["sunny_meadow"], audio.ClipNames);

        // Buttons are laid out seven to a row, 230 units apart, from the top-left.
        host.TapCanvas(new Vector2(-3 * 230f, 330));
        // Seven centred columns start at -3 * 230 = -690, so -460 is the second button.
        host.TapCanvas(new Vector2(-2 * 230f, 330));
        Assert.Equal(["sunny_meadow", "button", "balloon_pop"], audio.ClipNames);
        Assert.True(audio.Plays[0].StoppedAt == null, "the music keeps playing under the effects");
    }
}
