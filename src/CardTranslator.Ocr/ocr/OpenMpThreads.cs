using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// Keeps Tesseract's OpenMP to one thread. Its parallel parts gain nothing measurable on a card's
/// text, while their waiting threads spin: a dozen recognitions at once on a machine that is busy
/// anyway (several <c>cardtr ocr</c> side by side, the app beside a build) took twenty times longer
/// than one after another. OpenMP reads its settings from the environment once, when the OCR
/// library is loaded, so the limit goes into the process environment just before that. A limit the
/// user has set is kept.
/// </summary>
internal static partial class OpenMpThreads
{
    private const string VARIABLE = "OMP_THREAD_LIMIT";

    public static void LimitBeforeLoading()
    {
        if (OperatingSystem.IsWindows() || Environment.GetEnvironmentVariable(VARIABLE) is not null) return;
        try
        {
            // The runtime keeps a copy of the environment of its own; the native library reads the C one.
            setenv(VARIABLE, "1", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the engine only runs slower under load.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
