namespace Quillora.Engine;

/// <summary>
/// Plays clips on voices. A voice is an id (never 0) for one play of one clip; ids are not reused, so a stale id
/// simply reports "not playing". Every call is made from the main loop.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Short description for the log ("OpenAL", "silent", "recording").</summary>
    string Name { get; }

    /// <summary>Silences every voice (the command line's --mute); voices keep playing underneath.</summary>
    bool Muted { get; set; }

    /// <summary>Starts <paramref name="clip"/>; returns the voice id, or 0 when nothing could be started.</summary>
    /// <param name="source">The source asking (for recording devices and logs); may be null.</param>
    /// <param name="volume">0..1, already including the source's mute.</param>
    /// <param name="pitch">Playback speed factor, 1 = as recorded.</param>
    int Play(AudioClip clip, AudioSource? source, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>True until the voice's clip has finished (never, while looping) or it was stopped.</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the voice's clip; 0 when it is not playing.</summary>
    float GetTime(int voice);

    /// <summary>Changes a playing voice's volume at once.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame by the host: recycles finished voices and pumps the platform.</summary>
    void Update();
}
