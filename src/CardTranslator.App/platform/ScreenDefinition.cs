namespace CardTranslator.App.Platform;

/// <summary>One entry of the screen list: its name, its layout file and its controller.</summary>
public sealed record ScreenDefinition(string Name, string LayoutName, Func<ScreenController> CreateController);
