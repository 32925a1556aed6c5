using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>The operating system's side of the game: screen saver, quitting, platform, language and links through the system opener.</summary>
public sealed class DesktopDevice : IDevice
{
    private bool keepAwake;

    /// <summary>The runtime a quit request goes to.</summary>
    public Runtime? Runtime { get; init; }

    /// <summary>Setting it inhibits the screen saver (through SDL) for the rest of the run.</summary>
    public bool KeepScreenAwake
    {
        get => keepAwake;
        set
        {
            if (value == keepAwake) return;
            keepAwake = value;
            if (value) ScreenSaver.Inhibit();
        }
    }

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    public string SystemLanguage
    {
        get
        {
            var code = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return string.IsNullOrEmpty(code) || code == "iv" ? "en" : code;
        }
    }

    public void Quit()
    {
        if (Runtime != null) Runtime.Quit();
        else Log.Warning("Quit asked for with no runtime to stop");
    }

    /// <summary>Starts the process that opens a link; tests replace it.</summary>
    public Func<ProcessStartInfo, bool> Starter { get; init; } = static psi =>
    {
        using var p = Process.Start(psi);
        return p != null;
    };

    /// <summary>Opens a link the game's policy allows with the system opener, never through a shell. A refused link or a failure is logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return false;
        try
        {
            if (Starter(OpenerFor(url))) return true;
            Log.Warning($"Could not open link: {url}");
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open link {url}: {e.GetType().Name}: {e.Message}");
        }
        return false;
    }

    /// <summary>The opener command for this system with the link as its only argument.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        ProcessStartInfo psi;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            // Shell execute hands a URL to its registered handler; the link was checked above.
            psi = new ProcessStartInfo(url) { UseShellExecute = true };
            return psi;
        }
        psi = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
