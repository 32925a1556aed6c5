using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>The operating system's side of the game: screen saver, quitting, platform, language and links through the system opener.</summary>
public sealed class DesktopDevice : IDevice
{
    private bool keepAwake;
    private bool windowOpen;

    /// <summary>The runtime a quit request goes to.</summary>
    public Runtime? Runtime { get; init; }

    /// <summary>
    /// Setting it inhibits the screen saver (through SDL) for the rest of the run; asked before the window exists
    /// (the first scene is built on a worker while SDL opens the window), it waits for the window.
    /// </summary>
    public bool KeepScreenAwake
    {
        get => keepAwake;
        set
        {
            if (value == keepAwake) return;
            keepAwake = value;
            if (value && windowOpen) ScreenSaver.Inhibit();
        }
    }

    /// <summary>Called on the main thread once the window exists.</summary>
    public void WindowOpened()
    {
        if (windowOpen) return;
        windowOpen = true;
        if (keepAwake) ScreenSaver.Inhibit();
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

    /// <summary>Seconds an opener may run before it counts as having taken the link (some stay until the page closes).</summary>
    public const double OpenerPatience = 10;

    /// <summary>Starts the process that opens a link; the task says whether it took it. Tests replace it.</summary>
    public Func<ProcessStartInfo, Task<bool>> Starter { get; init; } = static async psi =>
    {
        using var p = Process.Start(psi);
        // Shell execute may hand the link over without a process of its own: no exception means it was taken.
        if (p == null) return psi.UseShellExecute;
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(OpenerPatience));
        try
        {
            await p.WaitForExitAsync(patience.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return true;
        }
        return p.ExitCode == 0;
    };

    /// <summary>The program this computer opens links of a scheme with, or null for none; tests replace it.</summary>
    public Func<string, string?> HandlerOf { get; init; } = DefaultHandlerOf;

    private readonly Dictionary<string, bool> handled = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Web and mail links the policy allows, when this computer has a program for them. Store links of phones
    /// ("market:") no desktop opens, so they are never offered.
    /// </summary>
    public bool CanOpenUrl(string url)
    {
        if (!UrlPolicy.Check(url)) return false;
        var scheme = UrlPolicy.SchemeOf(url)!.ToLowerInvariant();
        if (scheme == "market") return false;
        lock (handled)
        {
            if (handled.TryGetValue(scheme, out var known)) return known;
            var handler = HandlerOf(scheme);
            known = !string.IsNullOrWhiteSpace(handler);
            if (!known) Log.Info($"No program on this computer opens {scheme} links; that way out is not offered");
            handled[scheme] = known;
            return known;
        }
    }

    /// <summary>Opens a link the game's policy allows with the system opener, never through a shell. A refused link or a failure is logged.</summary>
    public Task<bool> OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) return Task.FromResult(false);
        Task<bool> run;
        try
        {
            run = Starter(OpenerFor(url));
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open link {url}: {e.GetType().Name}: {e.Message}");
            return Task.FromResult(false);
        }
        return run.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result) return true;
            Log.Warning(t.Exception is { } e ? $"Could not open link {url}: {e.InnerException?.Message ?? e.Message}" : $"Nothing could open link: {url}");
            return false;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Windows and macOS come with programs for web and mail links. On Linux the desktop's own table says
    /// (<c>xdg-mime query default x-scheme-handler/SCHEME</c>); without xdg-utils nothing could open them anyway.
    /// </summary>
    public static string? DefaultHandlerOf(string scheme)
    {
        if (!OperatingSystem.IsLinux()) return scheme is "http" or "https" or "mailto" ? "system" : null;
        try
        {
            var psi = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("query");
            psi.ArgumentList.Add("default");
            psi.ArgumentList.Add("x-scheme-handler/" + scheme);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var answer = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            var name = answer.Result.Trim();
            return p.ExitCode == 0 && name.Length > 0 ? name : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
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
