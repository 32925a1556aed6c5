using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Music playlist, one-shot effects and a queue of spoken clips that never overlap. Lives on the application root.</summary>
/// <remarks>
/// Uses the first four audio sources of its object, in order: effects, music, looping (reserved), sequential.
/// Missing ones are added when the manager is created, so the order always holds.
/// </remarks>
public sealed class SoundManager : Component
{
    public const string MusicPref = "Settings::Music";

    /// <summary>Effect clips under the content folder, by the field they fill.</summary>
    public const string EffectsFolder = "sounds/sfx/";

    public const string MusicFolder = "sounds/music";

    public AudioClip? buttonSound, popSound, cardFlipSound, cardFlipSoundSuccess, cardFlipSoundFail,
        cardMatchSoundSuccess, cardMatchSoundFail, victorySound1, victorySound2, drawingReveal, endGameDialogStar,
        ninjaSlice, ninjaSliceWrong, poppingBallCorrect, poppingBallWrong;

    /// <summary>The catalog's balloon shake clip.</summary>
    public AudioClip? balloonShakeSound;

    /// <summary>The playlist. When <see cref="musicFiles"/> names its files, entries are opened for streaming when their turn comes.</summary>
    public AudioClip?[] musicClips = [];

    /// <summary>Files of the playlist, one per entry of <see cref="musicClips"/>; set it empty when giving the clips directly.</summary>
    public string[] musicFiles = [];
    public float normalVolume = 0.6f;
    public float reducedVolume = 0.25f;

    /// <summary>Index of the music clip last started.</summary>
    public int musicClipIndex;

    /// <summary>Clips waiting for the sequential source, first in first out.</summary>
    public readonly Queue<AudioClip> clipsQueue = new();

    /// <summary>Where the music switch is kept; the app environment's store unless set before the manager is created.</summary>
    public IPreferences? preferences;

    /// <summary>One-shot effects. The four sources may be given by name; those not given are taken from the object's
    /// audio sources in this order: effects, music, looping, sequential.</summary>
    public AudioSource? effects;

    /// <summary>The music playlist.</summary>
    public AudioSource? music;

    /// <summary>Reserved for looping sounds; nothing plays on it.</summary>
    public AudioSource? looping;

    /// <summary>The queue of clips played one after another.</summary>
    public AudioSource? sequential;

    private AudioSource effectSource = null!;
    private AudioSource musicSource = null!;
    private AudioSource loopingSource = null!;
    private AudioSource sequentialSource = null!;
    private bool musicEnabled = true;
    private bool musicStarted;
    private bool noPlayableMusic;
    private AudioClip?[] warming = [];
    private int warmed;

    /// <summary>Seconds of play after which the effects start decoding on a worker, one a frame.</summary>
    public const float WarmEffectsAfter = 2f;

    public AudioSource EffectSource => effectSource;
    public AudioSource MusicSource => musicSource;
    public AudioSource LoopingSource => loopingSource;
    public AudioSource SequentialSource => sequentialSource;

    /// <summary>Music on or off: mutes or unmutes the music source and stores the choice.</summary>
    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            if (musicSource != null) musicSource.mute = !value;
            Preferences.SetInt(MusicPref, value ? 1 : 0);
        }
    }

    private IPreferences Preferences => preferences ??= Require<AppEnvironment>().Preferences;

    protected override void Awake()
    {
        var sources = gameObject.GetComponents<AudioSource>();
        while (sources.Count < 4) sources.Add(gameObject.AddComponent<AudioSource>());
        effectSource = effects ?? sources[0];
        musicSource = music ?? sources[1];
        loopingSource = looping ?? sources[2];
        sequentialSource = sequential ?? sources[3];
        clipsQueue.Clear();
        MusicEnabled = Preferences.GetInt(MusicPref, 1) == 1;
        Log.Info("Music setting: " + (musicEnabled ? "True" : "False"));
    }

    protected override void Start() => OnMusicStart();

    /// <summary>Starts the playlist at the clip after a random position, at the normal volume.</summary>
    public void OnMusicStart()
    {
        musicStarted = true;
        musicSource.loop = false;
        musicClipIndex = musicClips.Length > 0 ? runtime.Random.Range(0, musicClips.Length) : 0;
        PlayNextMusicClip();
        HandleMusicRestoreVolume();
    }

    protected override void Update()
    {
        if (warmed < warming.Length) WarmNextEffect();
        if (musicStarted && !musicSource.isPlaying) PlayNextMusicClip();
        if (clipsQueue.Count > 0 && !sequentialSource.isPlaying)
        {
            sequentialSource.clip = clipsQueue.Dequeue();
            sequentialSource.Play();
        }
    }

    private void PlayNextMusicClip()
    {
        var n = musicClips.Length;
        if (n == 0 || noPlayableMusic) return;
        var lazy = musicFiles.Length == n;
        // Nothing is opened while no device would make it heard.
        if (lazy && runtime.Services.Get<IAudioDevice>() is null or { Muted: true } or SilentAudioDevice) return;
        for (var tries = 0; tries < n; tries++)
        {
            var next = (musicClipIndex + 1) % n;
            // A track is streamed from its file as it plays: only its headers are read here, never its whole sound.
            var clip = lazy ? musicClips[next] ??= AudioClip.LoadStreamed(musicFiles[next]) : musicClips[next];
            musicClipIndex = next;
            // A clip that failed to load is skipped so a broken file never stops the playlist.
            if (clip == null || clip.length <= 0f) continue;
            musicSource.clip = clip;
            musicSource.Play();
            return;
        }
        noPlayableMusic = true;
        Log.Warning("SoundManager: no playable music clip; the music stays silent");
    }

    // Effects are read header-only at start; once the first scene runs they are decoded ahead on a worker so the
    // first touch that plays one does not wait. Devices without sound need only their lengths.
    private void WarmNextEffect()
    {
        if (runtime.Time.time < WarmEffectsAfter) return;
        if (runtime.Services.Get<IAudioDevice>() is null or ClockedAudioDevice)
        {
            warmed = warming.Length;
            return;
        }
        warming[warmed++]?.Prefetch();
    }

    private void Effect(AudioClip? clip)
    {
        // A clip that failed to load was reported when it was loaded; here it is silence.
        if (clip != null) effectSource.PlayOneShot(clip);
    }

    public void HandleButtonPress() => Effect(buttonSound);
    public void HandleBalloonPop() => Effect(popSound);
    public void HandleBalloonShake() => Effect(balloonShakeSound);
    public void HandleCardFlip() => Effect(cardFlipSound);
    public void HandleCardFlipSuccess() => Effect(cardFlipSoundSuccess);
    public void HandleCardFlipFail() => Effect(cardFlipSoundFail);
    public void HandleCardMatchSuccess() => Effect(cardMatchSoundSuccess);
    public void HandleCardMatchFail() => Effect(cardMatchSoundFail);

    /// <summary>A piece put on a place that is not its own: the soft "not there" of a failed match, never a buzzer.</summary>
    public void HandleWrongPlace() => Effect(cardMatchSoundFail);
    public void HandleDrawingReveal() => Effect(drawingReveal);
    public void HandleEndGameDialogStar() => Effect(endGameDialogStar);
    public void HandleNinjaSlice() => Effect(ninjaSlice);
    public void HandleNinjaSliceWrong() => Effect(ninjaSliceWrong);
    public void HandlePoppingCorrect() => Effect(poppingBallCorrect);
    public void HandlePoppingWrong() => Effect(poppingBallWrong);

    /// <summary>One of the two fanfares; nothing while the music source is muted.</summary>
    public void HandleVictory()
    {
        if (musicSource.mute) return;
        Effect(runtime.Random.Range(0, 2) == 0 ? victorySound1 : victorySound2);
    }

    /// <summary>Plays a clip once on the effect source, over whatever plays.</summary>
    public void PlayOneShot(AudioClip? clip) => effectSource.PlayOneShot(clip);

    /// <summary>Queues a clip to play once every clip queued before it has finished.</summary>
    public void EnqueSequentialClip(AudioClip? clip)
    {
        if (clip == null)
        {
            Log.Warning("SoundManager: EnqueSequentialClip without a clip");
            return;
        }
        clipsQueue.Enqueue(clip);
    }

    public void HandleMusicReduceVolume()
    {
        MusicReduced = true;
        musicSource.volume = reducedVolume;
    }

    public void HandleMusicRestoreVolume()
    {
        MusicReduced = false;
        musicSource.volume = normalVolume;
    }

    /// <summary>True while an activity plays and the music is at its reduced level.</summary>
    public bool MusicReduced { get; private set; }

    /// <summary>Mutes or unmutes the music source for a moment without touching the stored choice.</summary>
    public void EnableMusic(bool enable) => musicSource.mute = !enable;

    /// <summary>Fills the manager's clips from the content folder and applies the command line's --mute.</summary>
    public static void Configure(SoundManager m, AppEnvironment env)
    {
        var r = env.Resources;
        // Only the headers now: each effect is decoded on a worker once start-up is over (see Update), or on its first play.
        AudioClip? Sfx(string name) => r.LoadClip(EffectsFolder + name + ".ogg", deferred: true);
        m.buttonSound = Sfx("button");
        m.popSound = Sfx("balloon_pop");
        m.cardFlipSound = Sfx("card_flip");
        m.cardFlipSoundSuccess = Sfx("pair_found");
        m.cardFlipSoundFail = Sfx("pair_not_found");
        m.cardMatchSoundSuccess = Sfx("drop_right");
        m.cardMatchSoundFail = Sfx("drop_wrong");
        m.victorySound1 = Sfx("fanfare_1");
        m.victorySound2 = Sfx("fanfare_2");
        m.drawingReveal = Sfx("picture_reveal");
        m.endGameDialogStar = Sfx("star_pop");
        m.ninjaSlice = Sfx("ninja_slice");
        m.ninjaSliceWrong = Sfx("ninja_slice_wrong");
        m.poppingBallCorrect = Sfx("basket_right");
        m.poppingBallWrong = Sfx("basket_wrong");
        var shake = env.Catalog.balloonShakeSound;
        if (string.IsNullOrWhiteSpace(shake)) Log.Error("SoundManager: the catalog names no balloon shake sound");
        else m.balloonShakeSound = r.LoadClip(shake, deferred: true);
        m.warming = [m.buttonSound, m.popSound, m.cardFlipSound, m.cardFlipSoundSuccess, m.cardFlipSoundFail, m.cardMatchSoundSuccess,
            m.cardMatchSoundFail, m.victorySound1, m.victorySound2, m.drawingReveal, m.endGameDialogStar, m.ninjaSlice,
            m.ninjaSliceWrong, m.poppingBallCorrect, m.poppingBallWrong, m.balloonShakeSound];
        m.warmed = 0;
        // The first decoding in a run also compiles the decoder: done on a worker now, not in a frame later.
        if (m.gameObject.runtime.Services.Get<IAudioDevice>() is not (null or ClockedAudioDevice)) m.buttonSound?.Prefetch();
        m.musicFiles = MusicFiles(r);
        m.musicClips = new AudioClip?[m.musicFiles.Length];
        m.normalVolume = 0.6f;
        m.reducedVolume = 0.25f;
        if (env.Options.Mute)
        {
            // The device goes quiet; the stored music choice and the sources stay as they are.
            var device = m.gameObject.runtime.Services.Get<IAudioDevice>();
            if (device != null) device.Muted = true;
            Log.Info("Sound muted for this run");
        }
    }

    private static string[] MusicFiles(ContentResources r)
    {
        var dir = Path.Combine(r.ContentRoot, MusicFolder);
        string[] names;
        try { names = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.ogg") : []; }
        catch (Exception e)
        {
            Log.Error($"SoundManager: cannot list '{MusicFolder}': {e.Message}");
            names = [];
        }
        Array.Sort(names, StringComparer.Ordinal);
        var files = new List<string>(names.Length);
        // Resolved through the resources, so a parent's replacement in the override folder is the one played.
        foreach (var n in names)
            if (r.Resolve(MusicFolder + "/" + Path.GetFileName(n), ContentResources.ClipExtensions) is { } file) files.Add(file);
        if (files.Count == 0) Log.Error($"SoundManager: no music clips in '{MusicFolder}'");
        return [.. files];
    }
}
