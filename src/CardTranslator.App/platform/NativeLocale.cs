using System.Runtime.InteropServices;

namespace CardTranslator.App.Platform;

/// <summary>
/// The C library's character type from the environment (LANG, LC_ALL), as a C program sets it at
/// its start. X11 converts window titles through it: in the C locale it cannot, and SDL then keeps
/// showing the first title. Only the character type is set: the number format stays "C", which
/// the OCR library needs.
/// </summary>
internal static partial class NativeLocale
{
    private const int LC_CTYPE = 0;

    [LibraryImport("libc", EntryPoint = "setlocale", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint SetLocale(int category, string locale);

    public static void UseEnvironmentCharacterType()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            SetLocale(LC_CTYPE, "");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"The character type of the locale cannot be set; window titles may not change: {e.Message}");
        }
    }
}
