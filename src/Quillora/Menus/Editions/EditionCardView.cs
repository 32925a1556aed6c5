using Quillora.Scenes;

namespace Quillora.Menus.Editions;

/// <summary>One edition's card on the edition picker.</summary>
public sealed class EditionCardView : ChoiceCardView
{
    public EditionPickerScene.Card card = null!;
}
