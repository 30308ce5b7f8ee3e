namespace CardTranslator.App.Elements;

/// <summary>A screen's layout once built: its elements, found by name.</summary>
public interface ILayoutInstance : IDisposable
{
    IElement? Find(string name);
    IElement Instantiate(IElement template, IElement parent);
}
