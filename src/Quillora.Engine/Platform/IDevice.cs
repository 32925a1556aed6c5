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

    /// <summary>Opens a link through the OS opener, never through a shell. Returns false when refused or nothing could open it.</summary>
    bool OpenUrl(string url);
}
