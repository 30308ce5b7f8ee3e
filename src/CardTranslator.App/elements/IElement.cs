namespace CardTranslator.App.Elements;

/// <summary>
/// One named element of the current screen's layout. Screens find elements by name when they
/// open; an element can be shown or hidden, copied under a parent, destroyed and its children walked.
/// </summary>
public interface IElement
{
    string Name { get; }

    /// <summary>Shown (true) or hidden (false).</summary>
    bool Active { get; set; }

    /// <summary>True once <see cref="Destroy"/> has run; a destroyed element counts as absent.</summary>
    bool IsDestroyed { get; }

    IElement? Parent { get; }

    /// <summary>The direct children, in layout order.</summary>
    IReadOnlyList<IElement> Children { get; }

    IRectTransform RectTransform { get; }

    /// <summary>Removes the element and its children from the screen.</summary>
    void Destroy();
}
