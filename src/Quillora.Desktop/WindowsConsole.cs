using System.Runtime.InteropServices;
using System.Text;

namespace Quillora.Desktop;

/// <summary>
/// The Windows executable is a windowed program, so a start from the desktop opens no console. Typed in a
/// terminal it borrows that terminal's console, so the version, the help and errors print there as on the other
/// systems. Output sent to a file or a pipe stays there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareRead = 1;
    private const uint FileShareWrite = 2;
    private const uint OpenExisting = 3;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            var output = GetStdHandle(StdOutput);
            var error = GetStdHandle(StdError);
            bool outputRedirected = Redirected(output), errorRedirected = Redirected(error);
            // Both go to files or pipes already: nothing to borrow.
            if (outputRedirected && errorRedirected) return;
            // Wine hands a windowed program its parent's console; Windows does not, so it is borrowed.
            if (!GetConsoleMode(outputRedirected ? error : output, out _))
            {
                // Fails when the parent has no console, as for a start from Explorer: the game then prints nowhere.
                if (!AttachConsole(AttachParentProcess)) return;
                // The standard handles a windowed program was started with are not the console's, so its output
                // is opened afresh for every stream not sent elsewhere.
                var console = CreateFile("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, 0, OpenExisting, 0, 0);
                if (console == 0 || console == -1) return;
                if (!outputRedirected) SetStdHandle(StdOutput, console);
                if (!errorRedirected) SetStdHandle(StdError, console);
            }
            // A console draws in its code page, which is rarely UTF-8 (the × of "1280×720" came out wrong). UTF-16
            // makes .NET write through the console's own Unicode call, leaving the terminal's code page as it was;
            // a file or pipe (for either stream) keeps .NET's encoding.
            if (!outputRedirected && !errorRedirected) Console.OutputEncoding = Encoding.Unicode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // Without a console the game still plays; only terminal output is lost.
        }
    }

    /// <summary>The caller sent the stream to a file or a pipe (a console handle or none is not that).</summary>
    private static bool Redirected(nint handle) =>
        handle != 0 && handle != -1 && GetFileType(handle) is FileTypeDisk or FileTypePipe;

    [LibraryImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32", SetLastError = true)]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetConsoleMode(nint handle, out uint mode);

    [LibraryImport("kernel32", EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
