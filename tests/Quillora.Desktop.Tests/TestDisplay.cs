using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one the tests were started with, else a private Xvfb this test run
/// starts for itself (when Xvfb is installed), so a plain <c>dotnet test</c> runs them too.
/// </summary>
internal static class TestDisplay
{
    private static readonly Lazy<string?> Missing = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? server;

    /// <summary>Null once a display is there; else why there is none.</summary>
    public static string? WhyNone => Missing.Value;

    private static string? Start()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!OperatingSystem.IsLinux()) return "no display";
        var xvfb = OnPath("Xvfb");
        if (xvfb == null) return "no display, and no Xvfb to start one (install xvfb, or run the tests under xvfb-run)";
        // The shell holds the server for as long as this process holds its input: when the test run ends, however it
        // ends, the pipe closes and the server goes with it.
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null & read _; kill $!; wait");
        psi.ArgumentList.Add(xvfb);
        try
        {
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "no display, and Xvfb would not start: " + e.Message;
        }
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var n))
        {
            server.StandardInput.Close();
            return "no display, and Xvfb did not report one";
        }
        var display = ":" + n;
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // The window library reads the process's own environment, which the line above does not reach.
        if (SetNativeVariable("DISPLAY", display, 1) != 0) return "no display: DISPLAY could not be set";
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.StandardInput.Close();
        return null;
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

#pragma warning disable SYSLIB1054 // generated marshalling would need unsafe code in the test project for one call
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054
}
