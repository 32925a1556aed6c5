using Quillora.Scenes;

namespace Quillora.Profiles;

/// <summary>
/// Runs the avatars screen: the first card touched is the child. Their avatar says its colour and animal, the other
/// cards step back, and once it has been said the game opens as that child.
/// </summary>
public sealed class ProfilePickerView : ChoicePickerView<AvatarCardView, ChildProfile>
{
    protected override string LogName => "Profile picker";
    protected override string WaitingFor => "a child";
    protected override ChildProfile? ChoiceOf(AvatarCardView card) => card.child;

    // Said in the child's own edition, so a sibling learning another alphabet hears their own language.
    protected override string ClipOf(AvatarCardView card, ChildProfile choice) => card.avatar.ClipPath(choice.Edition ?? env.Edition);

    protected override void Take(ChildProfile choice) => ProfileChoice.SwitchTo(runtime, choice);
}
