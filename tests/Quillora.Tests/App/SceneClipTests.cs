/*
 * Checks that a spoken clip is released once the player moves to a scene that does not use it, by
 * tapping from the menu into letter tracing and back.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Tests.Menus;

namespace Quillora.Tests.App;

public sealed class SceneClipTests
{
    [Fact]
    public void A_scene_s_spoken_clips_are_freed_when_the_next_scene_no_longer_uses_them()
    {
        using var w = new MenuWorld("farsi");
        w.TapCabin(0);
        w.Settle();
        w.TapUI(w.VisibleLetters()[1].button!);
        w.Settle();
        Assert.Equal(SceneNames.LetterTracingScene, w.ActiveName);
        var help = w.Catalog.sceneSettings[0].helpSound;
        // The reference is kept because the clip must still be inspected after it has left the
        // tracked assets.
        var clip = w.Env.LoadSceneClip(help)!;
        Assert.Contains("clip:" + help, w.Env.SceneAssets!.Tracked);

        w.TapUI(w.Active.FindFirst<Quillora.Menus.BackToMainScene>()!.button!);
        w.Settle();
        Assert.Equal(SceneNames.MainScene, w.ActiveName);
        Assert.DoesNotContain("clip:" + help, w.Env.SceneAssets.Tracked);
        Assert.True(clip.IsReleased);
    }
}
