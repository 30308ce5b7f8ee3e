using CardTranslator.App.Screens;

namespace CardTranslator.App.Host;

/// <summary>One entry of the screen list: its name, its layout file and its controller.</summary>
public sealed record ScreenDefinition(string Name, string LayoutName, Func<ScreenController> CreateController);
