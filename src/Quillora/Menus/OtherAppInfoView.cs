/*
 * Fills one tile from the catalog entry at its index when it starts, and keeps that entry for the
 * tap handler to open.
 */
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>A tile of the other-apps panel: the app's icon and title; a tap opens its store page.</summary>
public sealed class OtherAppInfoView : Component
{
    public int index;
    public Button? button;
    public Image? image;
    public RtlText? text;

    /// <summary>
    /// Null until Start finds the entry; while null, a tap only plays the sound.
    /// </summary>
    public OtherAppInfo? appInfo;

    protected override void Start()
    {
        if (button != null) button.onClick += OnClick;
        var catalog = MenuUi.Catalog(runtime);
        if (catalog == null) return;
        // With three apps, indexes 0 to 2 pass; any other leaves the tile unfilled.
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
            // An app without its own font takes the catalog's. The shaping flags follow the app's
            // language, not the edition's.
            text.font = appInfo.font.Length > 0 ? appInfo.font : catalog.font;
            text.arabicShaping = appInfo.language == Language.ARABIC;
            text.unshaped = appInfo.language == Language.ENGLISH;
        }
    }

    public void OnClick()
    {
        MenuUi.ButtonSound(runtime);
        if (appInfo != null) MenuUi.Catalog(runtime)?.OpenAppUrl(appInfo.androidAppId);
    }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }
}
