/*
 * Builds the caption and all four layouts up front, ten tiles in total. Each layout's
 * OtherAppLayoutView then keeps it active only if its size equals the catalog's app count, so zero
 * or more than MaxApps apps show no layout. The tiles get only an index here; OtherAppInfoView
 * fills in icon and title.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Lays out the other-apps panel: one authored layout for each number of apps from 1 to 4.</summary>
public static class OtherAppsPanel
{
    public const int MaxApps = 4;

    public const float TileSize = 300f;

    public static void Build(Transform page, GameSettings catalog)
    {
        var caption = MenuUi.Rect("Caption", page, new(0.5f, 0.5f), new(0f, 330f), new(1200f, 140f)).AddComponent<RtlText>();
        Core.Localization.EditionFit.Apply(caption, catalog);
        caption.text = catalog.TryGetLocalizedText(nameof(GameSettings.OtherGamesCaption), out var t) ? t.text : "";
        caption.fontSize = 72;
        caption.color = Palette.Ink;
        caption.sortingOrder = 5;
        for (var size = 1; size <= MaxApps; size++)
        {
            var layout = MenuUi.Rect("Layout" + size, page, new(0.5f, 0.5f), new(0f, -20f), new(1600f, 500f));
            layout.AddComponent(new OtherAppLayoutView { size = size });
            for (var i = 0; i < size; i++)
            {
                // Centres the row with a step of 380: three tiles land at −380, 0 and 380, four at
                // −570, −190, 190 and 570. Right-to-left editions mirror the order.
                var x = (i - (size - 1) / 2f) * (TileSize + 80f) * (catalog.IsRtl ? -1f : 1f);
                // Declared inside the loop so that each tile's deferred sprite callback captures
                // its own colour.
                var colour = Palette.BrightAt(i * 2);
                var tile = MenuUi.PictureLater("App" + i, layout.transform, new(0.5f, 0.5f), new(x, 40f), new(TileSize, TileSize), () => MenuArt.Card(colour, (int)TileSize), 5, true);
                var button = tile.gameObject.AddComponent<Button>();
                var icon = MenuUi.Picture("Icon", tile.transform, new(0.5f, 0.5f), Vector2.Zero, new(TileSize * 0.62f, TileSize * 0.62f), null, 6);
                // Picture turned this off because the sprite is still null; the icon arrives later
                // and must keep its proportions.
                icon.preserveAspect = true;
                var title = MenuUi.Rect("Title", tile.transform, new(0.5f, 0f), new(0f, -60f), new(TileSize + 60f, 90f)).AddComponent<RtlText>();
                title.fontSize = 44;
                title.color = Palette.Ink;
                title.sortingOrder = 6;
                tile.gameObject.AddComponent(new OtherAppInfoView { index = i, button = button, image = icon, text = title });
            }
        }
    }
}
