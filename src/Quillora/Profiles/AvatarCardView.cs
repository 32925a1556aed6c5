using Quillora.Scenes;

namespace Quillora.Profiles;

/// <summary>One avatar's card, on the avatars screen and the parents' avatar chooser.</summary>
public sealed class AvatarCardView : ChoiceCardView
{
    public Avatar avatar;

    /// <summary>The child this card stands for on the avatars screen; null on the parents' avatar chooser.</summary>
    public ChildProfile? child;
}
