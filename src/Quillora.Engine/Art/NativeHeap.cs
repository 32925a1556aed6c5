using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Engine;

/// <summary>
/// The C heap under Skia and the vector renderer. Drawing a vector picture builds and frees a great deal there, and
/// glibc keeps what is freed for later instead of giving it back: a first run, which draws every picture once, ends
/// some 20 MB larger than the runs after it. Trimming after such work gives it back.
/// </summary>
internal static class NativeHeap
{
    // A trim walks the heap (a few milliseconds): at most one per interval, however many pictures are drawn.
    private static readonly long Interval = Stopwatch.Frequency / 2;
    private static long lastTrim;
    private static int unavailable;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Gives freed C memory back to the system, unless that was done less than half a second ago; only on glibc.</summary>
    public static void TrimAfterDrawing()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref unavailable) != 0) return;
        var now = Stopwatch.GetTimestamp();
        var last = Interlocked.Read(ref lastTrim);
        if (now - last < Interval || Interlocked.CompareExchange(ref lastTrim, now, last) != last) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): nothing to trim.
            Volatile.Write(ref unavailable, 1);
        }
    }
}
