using System.Numerics;
using Quillora.Engine;

namespace Quillora.Core.Localization;

/// <summary>Shows a named per-edition picture on its object's UI image, or else on its sprite renderer.</summary>
public sealed class LocalizedImageComponent : Component
{
    /// <summary>The catalog field holding the picture.</summary>
    public string settingKey = "";

    /// <summary>Raster size for a sprite renderer's picture; a UI image uses its rectangle's size.</summary>
    public int sizePx = 256;

    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
    }

    protected override void Start() => Refresh();

    /// <summary>Applies the picture again, after <see cref="settingKey"/> changed.</summary>
    public void Refresh()
    {
        var catalog = gameSettings;
        if (!catalog.TryGetLocalizedImage(settingKey, out var r))
        {
            Log.Error("LocalizedImageComponent on '" + gameObject.name + "': no localized image named '" + settingKey + "'");
            return;
        }
        var image = GetComponent<Image>();
        if (image != null)
        {
            var size = gameObject.rectTransform?.Size ?? new Vector2(sizePx, sizePx);
            image.sprite = PictureCache.Load(r.sprite, RasterSize(MathF.Max(size.X, size.Y)));
            return;
        }
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null)
        {
            Log.Error("LocalizedImageComponent on '" + gameObject.name + "': no image or sprite renderer");
            return;
        }
        sr.sprite = PictureCache.Load(r.sprite, RasterSize(sizePx));
    }

    private static int RasterSize(float px) => Math.Clamp((int)MathF.Ceiling(px), 16, 2048);
}
