using System.Collections;
using CardTranslator.App.Elements;

namespace CardTranslator.App.Host;

/// <summary>
/// What a screen controller can reach: the elements of its layout, its tasks, the screen list,
/// and the services of the machine it runs on.
/// </summary>
public interface IScreenContext
{
    /// <summary>The element with this name in the current layout, or null.</summary>
    IElement? Find(string name);

    /// <summary>A copy of <paramref name="template"/> added as the last child of <paramref name="parent"/>.</summary>
    IElement Instantiate(IElement template, IElement parent);

    TaskHandle StartTask(IEnumerator steps);

    /// <summary>Replaces the current screen by the named one at the start of the next frame.</summary>
    void OpenScreen(string name);

    /// <summary>Replaces the current screen by the one at this place of the screen list.</summary>
    void OpenScreen(int index);

    AppServices Services { get; }
}
