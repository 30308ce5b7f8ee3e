using CardTranslator.App.Host;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// A short message at the bottom of the window for a moment, over whatever screen is open. It
/// takes no input: clicks and keys go to the screen beneath.
/// </summary>
public sealed class Toast : INotice
{
    public const double ShownSeconds = 1.6;

    private readonly Desktop desktop;
    private readonly IClock clock;
    private readonly Label label;
    private double hideAt = double.NegativeInfinity;

    public Toast(Desktop desktop, IClock clock, SpriteFontBase font)
    {
        this.desktop = desktop;
        this.clock = clock;
        var background = new SolidBrush(new Color(0x10, 0x16, 0x1D, 0xF0));
        label = new Label
        {
            Id = "Label_Toast", Font = font, Padding = new Thickness(18, 8), Margin = new Thickness(0, 0, 0, 36),
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Bottom,
            TextColor = Color.White, DisabledTextColor = Color.White, Background = background, DisabledBackground = background,
            // Disabled, so that the window's input never goes to it.
            Enabled = false, Visible = false,
        };
        label.UserData["_FontSize"] = "18";
    }

    public string? Shown => label.Visible ? label.Text : null;

    /// <summary>When the message on show goes away; null when none is shown.</summary>
    public double? HidesAt => label.Visible ? hideAt : null;

    public void Show(string message)
    {
        label.Text = message;
        label.Visible = true;
        hideAt = clock.RealtimeSeconds + ShownSeconds;
        Raise();
    }

    /// <summary>Keeps the message on top of a screen opened meanwhile, and takes it away when its time is up.</summary>
    public void Update()
    {
        if (!label.Visible) return;
        if (clock.RealtimeSeconds >= hideAt)
        {
            label.Visible = false;
            desktop.Widgets.Remove(label);
            return;
        }
        Raise();
    }

    private void Raise()
    {
        if (desktop.Widgets.Count > 0 && ReferenceEquals(desktop.Widgets[^1], label)) return;
        desktop.Widgets.Remove(label);
        desktop.Widgets.Add(label);
    }
}
