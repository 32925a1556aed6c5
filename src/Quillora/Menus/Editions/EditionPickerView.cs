using Quillora.App;
using Quillora.Scenes;

namespace Quillora.Menus.Editions;

/// <summary>
/// Runs the edition picker: the first card touched is the choice. Its name is spoken, the other cards step back,
/// and once the name has been said the choice is stored and the chosen edition's menu opens.
/// </summary>
public sealed class EditionPickerView : ChoicePickerView<EditionCardView, string>
{
    protected override string LogName => "Edition picker";
    protected override string WaitingFor => "a choice";
    protected override string? ChoiceOf(EditionCardView card) => card.card.Edition;
    protected override string ClipOf(EditionCardView card, string choice) => card.card.NameClip;
    protected override void Take(string choice) => EditionChoice.SwitchTo(runtime, choice);
}
