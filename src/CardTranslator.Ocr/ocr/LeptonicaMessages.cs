using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// Leptonica writes its warnings and errors to standard error. They are taken instead: the last
/// error of the calling thread is kept so that a failure can name its reason in one line
/// ("truncated file"), and nothing reaches the terminal.
/// </summary>
internal static class LeptonicaMessages
{
    [ThreadStatic]
    private static string? lastError;

    /// <summary>The last error Leptonica reported on this thread since <see cref="Clear"/>, without its "Error in ...:" prefix.</summary>
    public static string? LastError => lastError;

    public static void Clear() => lastError = null;

    internal static unsafe void Install(IntPtr leptonica)
    {
        if (NativeLibrary.TryGetExport(leptonica, "leptSetStderrHandler", out IntPtr setter))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, void>, void>)setter)(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(byte* text)
    {
        string? message = Marshal.PtrToStringUTF8((IntPtr)text)?.Trim();
        if (string.IsNullOrEmpty(message) || !message.StartsWith("Error", StringComparison.Ordinal)) return;
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        lastError = colon >= 0 ? message[(colon + 2)..] : message;
    }
}
