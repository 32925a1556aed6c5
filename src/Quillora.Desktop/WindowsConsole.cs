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
    private const uint FileTypeUnknown = 0;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            var output = GetStdHandle(StdOutput);
            var error = GetStdHandle(StdError);
            bool outputGiven = Usable(output), errorGiven = Usable(error);
            // Both already go somewhere (redirected by the caller, or a console of our own): nothing to borrow.
            if (!outputGiven || !errorGiven)
            {
                // Fails when the parent has no console, as for a start from Explorer: the game then prints nowhere.
                if (!AttachConsole(AttachParentProcess)) return;
                // Attaching points every standard handle at the console; a redirected one is put back.
                if (outputGiven) SetStdHandle(StdOutput, output);
                if (errorGiven) SetStdHandle(StdError, error);
            }
            // A console draws in its code page, which is rarely UTF-8 (× came out as "├ù"). UTF-16 makes .NET
            // write through the console's own Unicode call, leaving the terminal's code page as it was; a file or
            // pipe (for either stream) keeps .NET's UTF-8.
            if (GetConsoleMode(GetStdHandle(StdOutput), out _) && GetConsoleMode(GetStdHandle(StdError), out _))
                Console.OutputEncoding = Encoding.Unicode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // Without a console the game still plays; only terminal output is lost.
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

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
}
