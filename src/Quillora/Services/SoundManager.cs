using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Music playlist, one-shot effects and a queue of spoken clips that never overlap. Lives on the application root.</summary>
public sealed class SoundManager : Component
{
    public AudioClip? buttonSound, popSound, cardFlipSound, cardFlipSoundSuccess, cardFlipSoundFail,
        cardMatchSoundSuccess, cardMatchSoundFail, victorySound1, victorySound2, drawingReveal, endGameDialogStar,
        ninjaSlice, ninjaSliceWrong, poppingBallCorrect, poppingBallWrong;

    public AudioClip[] musicClips = [];
    public float normalVolume = 0.6f;
    public float reducedVolume = 0.25f;

    public bool MusicEnabled { get; set; } = true;

    public void HandleButtonPress() { }
    public void HandleBalloonPop() { }
    public void HandleBalloonShake() { }
    public void HandleCardFlip() { }
    public void HandleCardFlipSuccess() { }
    public void HandleCardFlipFail() { }
    public void HandleCardMatchSuccess() { }
    public void HandleCardMatchFail() { }
    public void HandleDrawingReveal() { }
    public void HandleEndGameDialogStar() { }
    public void HandleNinjaSlice() { }
    public void HandleNinjaSliceWrong() { }
    public void HandlePoppingCorrect() { }
    public void HandlePoppingWrong() { }
    public void HandleVictory() { }
    public void PlayOneShot(AudioClip? clip) { _ = clip; }
    public void EnqueSequentialClip(AudioClip? clip) { _ = clip; }
    public void HandleMusicReduceVolume() { }
    public void HandleMusicRestoreVolume() { }
    public void EnableMusic(bool enable) { _ = enable; }
}
