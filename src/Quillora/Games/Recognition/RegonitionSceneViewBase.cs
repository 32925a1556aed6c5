using System.Collections;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Recognition;

/// <summary>Base of the recognition games (balloons, lineup): a scene view that also hears balloon touches and the end of its play-start animation.</summary>
public abstract class RegonitionSceneViewBase : SceneViewBase
{
    private TimerHandle? sampleSound;

    /// <summary>A touchable balloon reports that the child touched it.</summary>
    public abstract void HandleBalloonTouch(BalloonTouchView balloon);

    /// <summary>The view's play-start animation signals that it is done.</summary>
    public abstract void OnPlayStartAnimationDone();

    /// <summary>The clip of a letter's sound, or null when the edition lacks the letter.</summary>
    protected AudioClip? LetterClip(Letter letter) =>
        Catalog.TryGetSetting(letter, out var setting) ? Env.LoadSceneClip(setting.sound) : null;

    /// <summary>
    /// Looks every letter's sound up, one a frame: a clip met for the first time reads its whole file, and a round
    /// that deals a row of letters not heard yet would read them all in the frame it is set up.
    /// </summary>
    protected IEnumerator LookUpLetterClips()
    {
        foreach (var letter in Catalog.GetAlphabetLetters())
        {
            yield return null;
            LetterClip(letter);
        }
    }

    /// <summary>Queues the letter's sound after whatever is queued (the instruction, at the first game).</summary>
    protected void QueueLetterSound(Letter letter) => Sound.EnqueSequentialClip(LetterClip(letter));

    /// <summary>Says the sample word <paramref name="delay"/> seconds from now.</summary>
    protected void PlaySampleSoundLater(WordSample? sample, float delay)
    {
        sampleSound?.Cancel();
        var clip = sample != null ? Env.LoadSceneClip(sample.sound) : null;
        sampleSound = Invoke(() => Sound.PlayOneShot(clip), delay);
    }
}
