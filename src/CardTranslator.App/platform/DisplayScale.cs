using System.Globalization;

namespace CardTranslator.App.Platform;

/// <summary>
/// How much larger than normal the display wants things drawn: GDK_SCALE (a whole number) times
/// GDK_DPI_SCALE when either is set, as the desktop sets them for its apps; else the display's own
/// DPI against 96, in quarter steps, when it is clearly above; else 1.
/// </summary>
public static class DisplayScale
{
    public static float From(string? gdkScale, string? gdkDpiScale, float? displayDpi)
    {
        float scale = 1;
        bool set = false;
        if (int.TryParse(gdkScale, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole) && whole is >= 1 and <= 8)
        {
            scale = whole;
            set = true;
        }
        if (float.TryParse(gdkDpiScale, NumberStyles.Float, CultureInfo.InvariantCulture, out float dpiScale) && dpiScale is >= 0.25f and <= 8)
        {
            scale *= dpiScale;
            set = true;
        }
        if (set) return Math.Clamp(scale, 0.5f, 8);
        if (displayDpi is float dpi && dpi >= 120 && dpi <= 768) return MathF.Round(dpi / 96 * 4) / 4;
        return 1;
    }

    /// <summary>The scale of this session's display: its environment, then SDL's reading of the first display's DPI.</summary>
    public static unsafe float OfThisDisplay()
    {
        float? dpi = null;
        try
        {
            float d, h, v;
            if (Sdl.SDL_GetDisplayDPI(0, &d, &h, &v) == 0) dpi = d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return From(Environment.GetEnvironmentVariable("GDK_SCALE"), Environment.GetEnvironmentVariable("GDK_DPI_SCALE"), dpi);
    }
}
