using CardTranslator.App.Ui;

namespace CardTranslator.App.Elements;

internal sealed class MyraInputField : MyraElement, IInputField
{
    private readonly InputTextBox box;
    private bool raised;

    public MyraInputField(MyraLayoutInstance layout, InputTextBox box) : base(layout, box)
    {
        this.box = box;
        box.TextChanged += (_, e) =>
        {
            raised = true;
            ValueChanged?.Invoke(e.NewValue ?? "");
        };
    }

    public string Text
    {
        get => box.Text ?? "";
        set
        {
            string old = box.Text ?? "";
            value ??= "";
            raised = false;
            box.Text = value;
            // Every change is reported once, whether or not the text box reported it itself.
            if (!raised && old != value) ValueChanged?.Invoke(value);
            // Myra puts the caret at the start of a text set so; typing goes on after it.
            if (old != value) box.MoveCaretToEnd();
        }
    }

    public int? MaxLength
    {
        get => box.MaxLength;
        set => box.MaxLength = value;
    }

    public event Action<string>? ValueChanged;
}
