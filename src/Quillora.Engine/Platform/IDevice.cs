namespace Quillora.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>The operating system's side of the game: screen, quitting, platform, language, links.</summary>
public interface IDevice
{
    /// <summary>Keeps the screen (and screen saver) from dimming while the game runs.</summary>
    bool KeepScreenAwake { get; set; }

    RuntimePlatform Platform { get; }

    /// <summary>The user's language as an ISO 639-1 code ("fa", "ar", "en").</summary>
    string SystemLanguage { get; }

    /// <summary>Asks the host to end the run.</summary>
    void Quit();

    /// <summary>
    /// Whether a link like this one can be opened here: the game's policy allows it and something on this computer
    /// handles its kind. A way out that cannot be opened is not offered.
    /// </summary>
    bool CanOpenUrl(string url);

    /// <summary>
    /// Opens a link through the OS opener, never through a shell. The task ends with false when the link was refused
    /// or nothing could open it (it may end on another thread).
    /// </summary>
    Task<bool> OpenUrl(string url);
}
