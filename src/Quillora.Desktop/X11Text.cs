using System.Runtime.InteropServices;

namespace Quillora.Desktop;

/// <summary>
/// Lets the X libraries carry any Unicode window title. They convert the title through the C library's
/// character type, which is plain ASCII until a program sets one; the Farsi game name (ک, ی) then never reaches
/// the task bar. Only the character type is set, so numbers and sorting in native code are unchanged.
/// </summary>
internal static partial class X11Text
{
    private const int LcCtype = 0;

    public static void UseUtf8()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (SetLocale(LcCtype, "C.UTF-8") == 0) SetLocale(LcCtype, "");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the title may show in ASCII only.
        }
    }

    [LibraryImport("libc", EntryPoint = "setlocale", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint SetLocale(int category, string locale);
}
