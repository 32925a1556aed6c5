/*
 * Gives a cabin its picture and number at start; a tap stores the letter mode for cabins 0 and 1,
 * then passes the active scene's name and the cabin's index on for the scene change.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>
/// A cabin of the ferris wheel: an entry into the letter activities. Cabin 0 chooses the letters standing alone,
/// cabin 1 their word-initial forms.
/// </summary>
public sealed class CabinView : Component
{
    /// <summary>
    /// Zero-based; it selects the picture, the letter mode and the navigation entry.
    /// </summary>
    public int index;
    public SpriteRenderer? icon;
    public SpriteRenderer? number;

    /// <summary>Longest side of the cabin picture in pixels.</summary>
    public int iconSize = 150;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
    }

    protected override void Start()
    {
        var catalog = gameSettings;
        if (icon != null)
        {
            // An index outside the catalog is logged and leaves the sprite unchanged instead of
            // throwing.
            if (index >= 0 && index < catalog.cabinTextures.Length) icon.sprite = PictureCache.Load(catalog.cabinTextures[index], iconSize);
            else Log.Error("CabinView: the catalog has no cabin picture " + index);
        }
        if (number != null)
        {
            // Numbers are looked up one higher than the index: cabin 0 takes setting 1, so two
            // cabins need an array of at least three.
            if (index + 1 < catalog.numberSettings.Length) number.sprite = PictureCache.Load(catalog.GetNumberSetting(index + 1).image, 56);
            else Log.Error("CabinView: the catalog has no number " + (index + 1));
        }
    }

    protected override void OnMouseUpAsButton()
    {
        // A release over the UI is ignored, so touching a button in front of a cabin doesn't also
        // open it.
        if (runtime.Input.IsPointerOverUI) return;
        var catalog = gameSettings;
        soundManager.HandleButtonPress();
        var scene = runtime.Scenes.Active.name;
        Log.Info("Click on cabin " + index + " in scene: " + scene);
        // Set before the scene change is requested; any other index keeps the mode already stored.
        if (index == 0) catalog.SetCurrentLetterModePref(LetterMode.ISOLATED);
        else if (index == 1) catalog.SetCurrentLetterModePref(LetterMode.BEGINNING);
        catalog.GoToNextScene(scene, index);
    }
}
