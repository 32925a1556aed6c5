using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// Where the only OpenGL is Mesa's software rasteriser (a machine without a graphics driver, a virtual machine), it
/// splits every frame over one thread per core. The game's frames redraw small regions, and handing each to 15
/// threads costs more in waking and joining them than the fill it shares out: measured on the animated menu at
/// 1920x1080, a third less processor with four threads, and still over 200 frames a second at 2560x1440. A value the
/// user set is kept; a hardware driver never reads it.
/// </summary>
internal static partial class SoftwareGl
{
    private const string Variable = "LP_NUM_THREADS";
    private const int Threads = 4;

    /// <summary>Called first thing in Main, before any other thread could read the environment.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        try
        {
            // The driver reads the C library's environment, which the runtime's own copy does not reach.
            SetEnv(Variable, Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the rasteriser keeps its own choice.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
