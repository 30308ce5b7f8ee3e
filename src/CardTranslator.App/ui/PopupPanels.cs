using CardTranslator.App.Elements;
using CardTranslator.App.Fonts;
using CardTranslator.App.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// The two panels that open over a screen: the editing menu of the input or a result
/// (切り取り・コピー・貼り付け・すべて選択), opened with the right mouse button, the menu key or
/// Shift+F10; and the list of keys, opened and closed with F1. Either closes with Esc or a click
/// outside it, and takes the keyboard while open (Tab, the arrows, Enter).
/// </summary>
public sealed class PopupPanels
{
    private readonly Desktop desktop;
    private readonly UiFonts fonts;
    // Where the keyboard goes back to when a panel closes.
    private Widget? returnFocus;

    public PopupPanels(Desktop desktop, UiFonts fonts)
    {
        this.desktop = desktop;
        this.fonts = fonts;
        desktop.ContextMenuClosed += (_, _) =>
        {
            if (returnFocus is { Desktop: not null } back) desktop.FocusedKeyboardWidget = back;
            else if (desktop.FocusedKeyboardWidget is { Desktop: null }) desktop.FocusedKeyboardWidget = null;
            returnFocus = null;
        };
    }

    public const string HelpText =
        "キー操作\n" +
        "Esc：メニューに戻る（メニューでは 1・2・3 で各画面へ）\n" +
        "Tab／Shift+Tab：ボタンや入力欄を順に選ぶ　Enter／Space：選んだボタンを押す\n" +
        "Ctrl+Shift+V：貼り付けて翻訳／クリップボードを翻訳\n" +
        "Ctrl+Shift+C：翻訳結果をコピー／すべてコピー\n" +
        "Ctrl+Enter：カメラの枠の中を読み取って翻訳\n" +
        "Ctrl+Shift+O：公式の語順（印刷されたカードの語順）に切り替える／戻す\n" +
        "Ctrl+C・Ctrl+X・Ctrl+V・Ctrl+A：コピー・切り取り・貼り付け・すべて選択\n" +
        "Ctrl+Z／Ctrl+Shift+Z：元に戻す／やり直す　Ctrl+Backspace／Ctrl+Delete：単語ごとに消す\n" +
        "Ctrl+矢印：単語ごとに動く　Shift+矢印・Home・End：選びながら動く\n" +
        "PageUp・PageDown・Home・End・↑・↓：一覧や翻訳結果をスクロール\n" +
        "Ctrl++／Ctrl+-／Ctrl+0：文字を大きく／小さく／元の大きさに\n" +
        "右クリック・メニューキー・Shift+F10：切り取り・コピー・貼り付け・すべて選択のメニュー\n" +
        "F1：このキー一覧を開く／閉じる　Ctrl+Q：終了";

    private static readonly SolidBrush PanelBackground = new(new Color(0x10, 0x16, 0x1D, 0xF4));
    private static readonly SolidBrush PanelEdge = new(new Color(0x8F, 0xA3, 0xBA));

    /// <summary>True while the list of keys is open.</summary>
    public bool HelpShown => desktop.ContextMenu is { Id: "Panel_Help" };

    public bool MenuShown => desktop.ContextMenu is { Id: "Menu_Edit" };

    /// <summary>Opens the list of keys in the middle of the window, or closes it.</summary>
    public void ToggleHelp()
    {
        if (HelpShown) { desktop.HideContextMenu(); return; }
        var text = new MarkupLabel { Id = "Label_Help", Markup = HelpText, TextColor = Color.White, VerticalSpacing = 6, Wrap = true };
        text.UserData["_FontSize"] = "18";
        var close = new Button { Id = "Button_CloseHelp", Content = new Label { Text = "閉じる (F1・Esc)" }, HorizontalAlignment = HorizontalAlignment.Right, Padding = new Thickness(12, 4) };
        close.Click += (_, _) => desktop.HideContextMenu();
        var panel = new VerticalStackPanel { Id = "Panel_Help", Spacing = 12, Padding = new Thickness(24, 18), Background = PanelBackground, Border = PanelEdge, BorderThickness = new Thickness(2) };
        panel.Widgets.Add(text);
        panel.Widgets.Add(close);
        Open(panel, center: true);
    }

    /// <summary>Opens the editing menu of a widget at a point (window coordinates).</summary>
    public void OpenMenu(Widget target, Point at)
    {
        if (target is not (InputTextBox or MarkupLabel)) return;
        desktop.FocusedKeyboardWidget = target;
        var keys = (IKeyTarget)target;
        bool editable = target is InputTextBox { Readonly: false };
        bool selected = target switch
        {
            InputTextBox box => box.Editor.HasSelection || box.SelectStart != box.SelectEnd,
            MarkupLabel label => label.Selection.Length > 0,
            _ => false,
        };
        // A result loses its selection with the keyboard's focus, which the menu takes: it is put back for the command.
        var selection = target is MarkupLabel shown ? shown.Selection : default;
        var menu = new VerticalStackPanel { Id = "Menu_Edit", Spacing = 2, Padding = new Thickness(4), Background = PanelBackground, Border = PanelEdge, BorderThickness = new Thickness(1) };
        void Item(string id, string text, string shortcut, Keys key, bool enabled)
        {
            var row = new HorizontalStackPanel { Spacing = 16 };
            row.Widgets.Add(new Label { Text = text, Width = 120, TextColor = enabled ? Color.White : new Color(0x8C, 0x99, 0xA6) });
            var hint = new Label { Text = shortcut, TextColor = new Color(0x9A, 0xA8, 0xB8), VerticalAlignment = VerticalAlignment.Center };
            hint.UserData["_FontSize"] = "14";
            row.Widgets.Add(hint);
            var button = new Button { Id = id, Content = row, HorizontalAlignment = HorizontalAlignment.Stretch, Padding = new Thickness(10, 4), Enabled = enabled };
            button.Click += (_, _) =>
            {
                desktop.HideContextMenu();
                desktop.FocusedKeyboardWidget = target;
                if (target is MarkupLabel label) label.Select(selection.Start, selection.Length);
                keys.PressKey(key, KeyModifiers.Control);
            };
            menu.Widgets.Add(button);
        }
        Item("MenuItem_Cut", "切り取り", "Ctrl+X", Keys.X, editable && selected);
        Item("MenuItem_Copy", "コピー", "Ctrl+C", Keys.C, selected);
        Item("MenuItem_Paste", "貼り付け", "Ctrl+V", Keys.V, editable);
        Item("MenuItem_SelectAll", "すべて選択", "Ctrl+A", Keys.A, true);
        Open(menu, center: false, at);
    }

    /// <summary>The input or result under a point of the window, if any.</summary>
    public Widget? EditableAt(Point at)
    {
        if (desktop.Root is not { } root) return null;
        Widget? found = null;
        foreach (var w in MyraLayoutInstance.Walk(root))
        {
            if (w is not (InputTextBox or MarkupLabel { AcceptsKeyboardFocus: true }) || !Shown(w)) continue;
            var b = w.ActualBounds;
            var topLeft = w.ToGlobal(new Point(b.X, b.Y));
            if (new Rectangle(topLeft.X, topLeft.Y, b.Width, b.Height).Contains(at) && VisibleAt(w, at)) found = w;
        }
        return found;
    }

    // Inside every scroll viewer round it, so a label scrolled out of view is not found.
    private static bool VisibleAt(Widget w, Point at)
    {
        for (var p = w.Parent; p is not null; p = p.Parent)
        {
            if (p is not ScrollViewer) continue;
            var b = p.ActualBounds;
            var topLeft = p.ToGlobal(new Point(b.X, b.Y));
            if (!new Rectangle(topLeft.X, topLeft.Y, b.Width, b.Height).Contains(at)) return false;
        }
        return true;
    }

    private static bool Shown(Widget w)
    {
        for (var p = w; p is not null; p = p.Parent)
            if (!p.Visible) return false;
        return true;
    }

    private void Open(Widget panel, bool center, Point at = default)
    {
        var previous = desktop.FocusedKeyboardWidget;
        MyraLayoutInstance.ApplyFonts(panel, fonts);
        foreach (var button in MyraLayoutInstance.Walk(panel).OfType<ButtonBase2>()) MyraLayoutInstance.StyleButton(button);
        var device = MyraEnvironment.GraphicsDevice.PresentationParameters;
        var window = new Rectangle(0, 0, device.BackBufferWidth, device.BackBufferHeight);
        var size = panel.Measure(new Point(Math.Min(window.Width - 40, 1000), window.Height));
        if (center) at = new Point(Math.Max(0, (window.Width - size.X) / 2), Math.Max(0, (window.Height - size.Y) / 2));
        if (center) panel.Width = Math.Min(window.Width - 40, Math.Max(size.X, 1));
        desktop.ShowContextMenu(panel, at);
        returnFocus = previous;
        // The keyboard starts on the first item that can be used.
        desktop.FocusedKeyboardWidget = MyraLayoutInstance.Walk(panel).OfType<ButtonBase2>().FirstOrDefault(b => b.Enabled) ?? desktop.FocusedKeyboardWidget;
    }
}
