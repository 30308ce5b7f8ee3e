using CardTranslator.App.Host;
using CardTranslator.App.Screens;

namespace CardTranslator.App.Elements;

/// <summary>Builds a screen's layout and binds its buttons and fields to the controller's handlers.</summary>
public interface ILayoutProvider
{
    ILayoutInstance Build(ScreenDefinition screen, ScreenController controller);
}
