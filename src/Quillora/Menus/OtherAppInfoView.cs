/*
 * Fills one tile from the catalog's otherApps entry at index and opens that app's store page on a
 * tap. Start copies the entry into appInfo, which OnClick reads later, so index must be set before
 * Start runs.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>A tile of the other-apps panel: the app's icon and title; a tap opens its store page.</summary>
public sealed class OtherAppInfoView : Component
{
    public int index;
    public Button? button;
    public Image? image;
    public RtlText? text;

    public OtherAppInfo? appInfo;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
    }

    protected override void Start()
    {
        // Subscribed before the range check, so a tile with a bad index still answers a tap with
        // the press sound; appInfo stays null and no page opens.
        if (button != null) button.onClick += OnClick;
        var catalog = gameSettings;
        if (index < 0 || index >= catalog.otherApps.Length)
        {
            Log.Error("OtherAppInfoView: the catalog has no other app " + index);
            return;
        }
        appInfo = catalog.otherApps[index];
        if (image != null) image.sprite = PictureCache.Load(appInfo.image, 256);
        if (text != null)
        {
            text.text = appInfo.androidName;
            // An empty font in the entry falls back to the catalog's own.
            text.font = appInfo.font.Length > 0 ? appInfo.font : catalog.font;
            // A language that is neither ARABIC nor ENGLISH leaves both flags false.
            text.arabicShaping = appInfo.language == Language.ARABIC;
            text.unshaped = appInfo.language == Language.ENGLISH;
        }
    }

    public void OnClick()
    {
        soundManager.HandleButtonPress();
        if (appInfo != null) gameSettings.OpenAppUrl(appInfo.androidAppId);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }
}
