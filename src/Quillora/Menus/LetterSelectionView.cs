using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>
/// One letter button of the grid. Its letter is the catalog's letter at <see cref="index"/>, shown in the form
/// chosen on the main menu; a tap makes it the current letter and opens the first activity of the letter chain.
/// </summary>
public sealed class LetterSelectionView : Component
{
    public int column;
    public Button? button;
    public Image? textImage;

    /// <summary>Longest side of the letter picture in pixels.</summary>
    public int pictureSize = 130;

    public Letter letter;
    public int row;
    public int columnCount;

    /// <summary>Position of the button's letter in the catalog's letters.</summary>
    public int index => column + row * columnCount;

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
        if (index < 0 || index >= catalog.LetterSettings.Length)
        {
            Log.Error("LetterSelectionView: no letter at index " + index + " (row " + row + ", column " + column + ")");
            return;
        }
        var setting = catalog.LetterSettings[index];
        letter = setting.letter;
        var picture = catalog.GetCurrentLetterModePref() switch
        {
            LetterMode.ISOLATED => setting.isolatedImage,
            LetterMode.BEGINNING => setting.beginningImage,
            _ => null,
        };
        if (picture != null && textImage != null) textImage.sprite = PictureCache.Load(picture, pictureSize);
        if (button != null) button.onClick += OnButtonClick;
    }

    public void OnButtonClick()
    {
        Log.Info("Click: " + letter);
        soundManager.HandleButtonPress();
        var catalog = gameSettings;
        catalog?.SetCurrentLetterPref(letter);
        catalog?.GoToNextScene(runtime.Scenes.Active.name, 0);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnButtonClick;
    }
}
