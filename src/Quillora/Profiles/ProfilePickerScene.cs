using System.Numerics;
using Quillora.App;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Profiles;

/// <summary>
/// Who is playing: one big card per child, each their avatar, with no word on it. A touch says the avatar's colour
/// and animal and opens the main menu as that child. Like the edition picker it carries no application root of its
/// own: the root that follows is built from the chosen child's folder.
/// </summary>
public static class ProfilePickerScene
{
    public const string Name = "ProfilePickerScene";

    /// <summary>The autoplay target that makes two children and checks that each keeps their own record.</summary>
    public const string AutoplayName = "Profiles";

    /// <summary>Cards in one row before a second row starts.</summary>
    public const int PerRow = 4;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ => Build(runtime));
        runtime.Scenes.Register(AutoplayName, _ =>
        {
            AppRoot.Build(runtime);
            new GameObject(runtime, "ToMainMenu").AddComponent<OpenMainMenu>();
        });
        AutoplayRegistry.Of(runtime).Register(AutoplayName, static () => new ProfilesAutoplayer());
    }

    /// <summary>A card's size and the distance between card centres, for <paramref name="count"/> children.</summary>
    public static (Vector2 Size, Vector2 Step) Layout(int count)
    {
        if (count <= 3) return (new(460f, 560f), new(540f, 0f));
        if (count <= PerRow) return (new(400f, 480f), new(450f, 0f));
        if (count <= 2 * PerRow) return (new(360f, 400f), new(420f, 450f));
        // More than the screen is laid out for: three rows of smaller cards, still a big target each.
        return (new(280f, 300f), new(330f, 330f));
    }

    public static void Build(Runtime rt)
    {
        rt.Camera.Position = Vector2.Zero;
        MenuUi.SkyAndHills(rt);
        var env = rt.Services.Require<AppEnvironment>();
        var children = env.Profiles?.Children ?? [];
        var canvas = new GameObject(rt, "Canvas", null, true);
        canvas.rectTransform!.Stretch();
        var voice = canvas.AddComponent<AudioSource>();
        var (size, step) = Layout(children.Count);
        var rows = (children.Count + PerRow - 1) / PerRow;
        var rtl = env.Catalog.IsRtl;
        var views = new AvatarCardView[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            var row = i / PerRow;
            var inRow = row < rows - 1 ? PerRow : children.Count - row * PerRow;
            var col = i % PerRow;
            // Children are laid out in the reading direction of the edition being played.
            var x = (col - (inRow - 1) / 2f) * step.X * (rtl ? -1f : 1f);
            var y = ((rows - 1) / 2f - row) * step.Y - 20f;
            views[i] = AvatarCards.Build(canvas.transform, "Child" + children[i].Id, children[i].Avatar, new(x, y), size, 10);
            views[i].child = children[i];
        }
        canvas.AddComponent(new ProfilePickerView { cards = views, voice = voice });
    }
}
