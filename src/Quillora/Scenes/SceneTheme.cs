namespace Quillora.Scenes;

/// <summary>The look of an activity's scenery: sky colours and the decorations standing on the hills.</summary>
public enum SceneTheme
{
    Meadow,
    Forest,
    Seaside,
    Sunset,
}
