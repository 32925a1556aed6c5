/*
 * Records microphone sound by calling OpenAL's capture functions through unmanaged function
 * pointers. The first Probe or Start goes through Load, which finds the library, binds its entry
 * points into an Api value and keeps the outcome in static fields shared by all instances. Start
 * opens and starts a device, the caller then polls Read for samples, and Stop or Dispose closes
 * it. The device handle is each instance's only state: zero means not capturing, and Read and Stop
 * then do nothing.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop.Audio;

/// <summary>
/// The microphone through OpenAL's capture calls, in the OpenAL library MonoGame ships (the system's when that one
/// is missing). Opens the system's default capture device only while a take is recorded; nothing is opened
/// before the parents' page asks. 16-bit mono at 44.1 kHz.
/// </summary>
public sealed unsafe class OpenAlCaptureDevice : ICaptureDevice
{
    private const int FormatMono16 = 0x1101;
    private const int CaptureSamples = 0x312;
    private const int CaptureDefaultDevice = 0x311;

    // A second of room: the main loop reads every frame, and even a window in the background a few times a second.
    private const int BufferSeconds = 2;

    /// <summary>
    /// Held while the library is looked up, so api and loadProblem are filled by one thread at a
    /// time.
    /// </summary>
    private static readonly object Gate = new();
    private static Api? api;
    private static string? loadProblem;

    /// <summary>
    /// Native handle owned by this instance from a successful Start until Stop closes it.
    /// </summary>
    private nint device;

    public string Name => "OpenAL capture";

    public int SampleRate => 44100;

    public bool IsCapturing => device != 0;

    /// <summary>
    /// Returns null when capture can work, else the reason. It tests this by really opening the
    /// default device and closing it again, without starting it.
    /// </summary>
    public string? Probe()
    {
        var a = Load(out var problem);
        if (a == null) return problem;
        // A running capture already proves the device opens, so no second one is opened.
        if (device != 0) return null;
        // The last argument counts samples, not bytes: 44100 * 2 = 88200.
        var d = a.Value.Open(null, (uint)SampleRate, FormatMono16, SampleRate * BufferSeconds);
        if (d == 0) return "OpenAL opens no capture device";
        a.Value.Close(d);
        return null;
    }

    public bool Start(out string? problem)
    {
        problem = null;
        if (device != 0) return true;
        var a = Load(out problem);
        if (a == null) return false;
        var d = a.Value.Open(null, (uint)SampleRate, FormatMono16, SampleRate * BufferSeconds);
        if (d == 0)
        {
            problem = "OpenAL opens no capture device";
            return false;
        }
        a.Value.Start(d);
        // Set only after a successful open, so a non-zero handle also guarantees that api is
        // loaded, which Read and Stop rely on.
        device = d;
        var name = a.Value.GetString(0, CaptureDefaultDevice);
        Log.Info("Voices: capturing from " + (name == 0 ? "the default microphone" : Marshal.PtrToStringUTF8(name)));
        return true;
    }

    /// <summary>
    /// Returns the number of samples copied, 0 when there are none yet or nothing is capturing, and
    /// -1 once when the device fails. That failure also stops the capture, so later calls return 0.
    /// </summary>
    public int Read(Span<short> buffer)
    {
        if (device == 0 || buffer.IsEmpty) return 0;
        var a = api!.Value;
        int ready;
        a.GetIntegerv(device, CaptureSamples, 1, &ready);
        if (a.GetError(device) != 0)
        {
            Log.Warning("Voices: the microphone stopped answering");
            Stop();
            return -1;
        }
        // Asks for no more than is waiting or fits: with 1000 ready and room for 512, 512 are read
        // and 488 stay for the next call.
        var n = Math.Min(ready, buffer.Length);
        if (n <= 0) return 0;
        fixed (short* p = buffer) a.Samples(device, p, n);
        return n;
    }

    public void Stop()
    {
        if (device == 0) return;
        var a = api!.Value;
        a.Stop(device);
        a.Close(device);
        // Clearing the handle makes a repeated Stop, or Dispose after Stop, harmless.
        device = 0;
    }

    public void Dispose() => Stop();

    private static Api? Load(out string? problem)
    {
        lock (Gate)
        {
            // Both are null only before the first attempt. A failure is remembered too, so later
            // calls get the same problem text without searching again.
            if (api == null && loadProblem == null)
            {
                var lib = OpenLibrary();
                if (lib == 0) loadProblem = "no OpenAL library";
                else
                {
                    try { api = Api.From(lib); }
                    catch (EntryPointNotFoundException e) { loadProblem = "OpenAL without capture: " + e.Message; }
                }
            }
            problem = loadProblem;
            return api;
        }
    }

    private static nint OpenLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? ["soft_oal.dll", "OpenAL32.dll"]
            : OperatingSystem.IsMacOS() ? ["libopenal.dylib", "libopenal.1.dylib"]
            : ["libopenal.so", "libopenal.so.1"];
        // The copy MonoGame brings (found beside the program as its own native files are), then the system's.
        var assembly = typeof(Microsoft.Xna.Framework.Audio.SoundEffect).Assembly;
        // Every name is tried with the assembly's search path before any is tried with the default
        // one.
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var h)) return h;
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var h)) return h;
        return 0;
    }

    private readonly struct Api
    {
        public delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint> OpenRaw { get; init; }
        public delegate* unmanaged[Cdecl]<nint, byte> Close { get; init; }
        public delegate* unmanaged[Cdecl]<nint, void> Start { get; init; }
        public delegate* unmanaged[Cdecl]<nint, void> Stop { get; init; }
        public delegate* unmanaged[Cdecl]<nint, void*, int, void> Samples { get; init; }
        public delegate* unmanaged[Cdecl]<nint, int, int, int*, void> GetIntegerv { get; init; }
        public delegate* unmanaged[Cdecl]<nint, int> GetError { get; init; }
        public delegate* unmanaged[Cdecl]<nint, int, nint> GetString { get; init; }

        public nint Open(string? name, uint rate, int format, int samples)
        {
            if (name == null) return OpenRaw(null, rate, format, samples);
            // The native side reads up to a zero byte, which GetBytes does not add by itself.
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* p = bytes) return OpenRaw(p, rate, format, samples);
        }

        public static Api From(nint lib)
        {
            // GetExport throws EntryPointNotFoundException for a missing name, so an Api is either
            // complete or not made at all; Load turns the exception into its problem text.
            nint F(string name) => NativeLibrary.GetExport(lib, name);
            return new Api
            {
                OpenRaw = (delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint>)F("alcCaptureOpenDevice"),
                Close = (delegate* unmanaged[Cdecl]<nint, byte>)F("alcCaptureCloseDevice"),
                Start = (delegate* unmanaged[Cdecl]<nint, void>)F("alcCaptureStart"),
                Stop = (delegate* unmanaged[Cdecl]<nint, void>)F("alcCaptureStop"),
                Samples = (delegate* unmanaged[Cdecl]<nint, void*, int, void>)F("alcCaptureSamples"),
                GetIntegerv = (delegate* unmanaged[Cdecl]<nint, int, int, int*, void>)F("alcGetIntegerv"),
                GetError = (delegate* unmanaged[Cdecl]<nint, int>)F("alcGetError"),
                GetString = (delegate* unmanaged[Cdecl]<nint, int, nint>)F("alcGetString"),
            };
        }
    }
}
