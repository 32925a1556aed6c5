using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>A picture on a menu page that opens the scene the navigation table lists for its index.</summary>
public sealed class GoToSceneButtonView : Component, IPointerClickHandler
{
    public int sceneIndex;
    public Image? image;
    public SpriteRenderer? imageRenderer;

    /// <summary>Longest side of the picture in pixels.</summary>
    public int pictureSize = 260;

    /// <summary>The picture's game is not playable yet: a touch says so instead of opening it.</summary>
    public bool comingSoon;

    private Tween shake;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;
    private AppEnvironment env = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
        env = Require<AppEnvironment>();
    }

    protected override void Start()
    {
        var catalog = gameSettings;
        if (sceneIndex < 0 || sceneIndex >= catalog.cabinTextures.Length)
        {
            Log.Error("GoToSceneButtonView: the catalog has no picture " + sceneIndex);
            return;
        }
        var reference = catalog.cabinTextures[sceneIndex];
        var sprite = PictureCache.Load(reference, pictureSize);
        if (image != null) image.sprite = sprite;
        else if (imageRenderer != null) imageRenderer.sprite = sprite;
        // Letters draw white; on the sky they need a colour of their own.
        if (Core.ContentPaths.IsGlyph(reference) && imageRenderer != null) imageRenderer.color = Palette.Grape.WithAlpha(imageRenderer.color.A);
    }

    protected override void OnMouseUpAsButton()
    {
        if (runtime.Input.IsPointerOverUI) return;
        HandleClick();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => HandleClick();

    public void HandleClick()
    {
        var catalog = gameSettings;
        var scene = runtime.Scenes.Active.name;
        if (comingSoon)
        {
            SayComingSoon(catalog);
            return;
        }
        Log.Info("Click on go to scene button: " + sceneIndex + " in scene: " + scene);
        soundManager.HandleButtonPress();
        catalog.GoToNextScene(scene, sceneIndex);
    }

    private void SayComingSoon(Core.GameSettings catalog)
    {
        Log.Info("Coming soon: " + sceneIndex);
        shake = Games.Words.Wiggle.Shake(transform, this, shake);
        var clip = env.Resources.LoadClip(Core.ContentPaths.ComingSoonClip(catalog.language));
        var sound = soundManager;
        if (clip == null) return;
        // Said once, not queued up behind itself by a child tapping again and again.
        if (sound.clipsQueue.Count == 0 && !sound.SequentialSource.isPlaying) sound.EnqueSequentialClip(clip);
    }
}
