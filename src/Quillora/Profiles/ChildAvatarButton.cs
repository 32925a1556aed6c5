using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Profiles;

/// <summary>
/// The avatar of the child playing, in a corner of the main menu when the install has two or more children: a
/// touch goes back to the avatars. With one child there is nothing to choose, and it is not built.
/// </summary>
public sealed class ChildAvatarButton : Component
{
    public Button? button;

    private SoundManager soundManager = null!;

    /// <summary>Adds the avatar to the menu's canvas when there is more than one child; null when there is not.</summary>
    public static ChildAvatarButton? Build(Runtime rt, Transform canvas, Vector2 anchor, Vector2 position, float size)
    {
        var env = rt.Services.Require<AppEnvironment>();
        if (env.Child == null || env.Profiles == null || env.Profiles.Children.Count < 2) return null;
        var b = AvatarCards.Corner(canvas, env.Child.Avatar, anchor, position, size, 60);
        return b.gameObject.AddComponent(new ChildAvatarButton { button = b });
    }

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
    }

    protected override void Start()
    {
        if (button != null) button.onClick += OnClick;
    }

    private void OnClick()
    {
        soundManager.HandleButtonPress();
        Log.Info("Back to the avatars");
        runtime.Scenes.LoadScene(ProfilePickerScene.Name);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }
}
