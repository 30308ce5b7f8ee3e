using System.Reflection;
using CardTranslator.App.Screens;

namespace CardTranslator.App.Elements;

/// <summary>
/// How a layout file binds its elements to the screen's controller: each of these attributes
/// names a public parameterless method of the controller. _OnClick is a button's click, _OnPress
/// and _OnRelease a button held down and let go, _OnValueChanged an input field's every change.
/// </summary>
public static class LayoutBindings
{
    public const string OnClick = "_OnClick";
    public const string OnPress = "_OnPress";
    public const string OnRelease = "_OnRelease";
    public const string OnValueChanged = "_OnValueChanged";

    /// <summary>
    /// The handlers that an element's attributes name, in their order, each with its attribute;
    /// other attributes are passed over. A method the controller does not have is an error that
    /// names the layout and the element.
    /// </summary>
    public static List<(string attribute, Action handler)> Of(IEnumerable<KeyValuePair<string, string>> attributes,
        ScreenController controller, string element, string layoutPath)
    {
        var handlers = new List<(string, Action)>();
        foreach (var (attribute, method) in attributes)
            if (attribute is OnClick or OnPress or OnRelease or OnValueChanged)
                handlers.Add((attribute, Handler(controller, method, element, layoutPath)));
        return handlers;
    }

    /// <summary>The error for a binding on an element of a kind that has no such event.</summary>
    public static InvalidOperationException Misplaced(string attribute, string kind, string element, string layoutPath) =>
        new($"{layoutPath}: {attribute} cannot be bound on a {kind} (\"{element}\").");

    private static Action Handler(ScreenController controller, string name, string element, string layoutPath)
    {
        var method = controller.GetType().GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{layoutPath}: \"{element}\" is bound to {name}, which {controller.GetType().Name} does not have.");
        return (Action)method.CreateDelegate(typeof(Action), controller);
    }
}
