namespace Quillora.Core;

/// <summary>One row of the navigation table: leaving <see cref="startScene"/> by exit <see cref="index"/> opens <see cref="nextScene"/>.</summary>
public sealed record SceneNavigation
{
    public string startScene = "";
    public int index;
    public string nextScene = "";
}
