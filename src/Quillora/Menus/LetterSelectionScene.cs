using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>
/// Lays out the letter selection: a header, one authored grid per edition (only the edition's own is shown) and
/// the home button. Right-to-left editions fill each row from the right.
/// </summary>
public static class LetterSelectionScene
{
    public const string Name = SceneNames.LetterSelectionScene;

    /// <summary>Distance between button centres.</summary>
    public const float Cell = 205f;

    /// <summary>Side of a letter button: a big target for a small finger.</summary>
    public const float ButtonSize = 185f;

    /// <summary>Centre height of the first line of buttons.</summary>
    public const float TopLine = 245f;

    /// <summary>
    /// The authored grids: each row's button count and its row number. A button's letter is
    /// column + row × (its row's count), so a shorter last row takes the row number that lands on the right letters
    /// (English: 8 × 3 letters, then "Y Z" as row 12 of a two-button row, 24 + column).
    /// </summary>
    public static readonly (int Count, int Row)[] FarsiRows = [(8, 0), (8, 1), (8, 2), (8, 3)];

    public static readonly (int Count, int Row)[] ArabicRows = [(7, 0), (7, 1), (7, 2), (7, 3)];

    public static readonly (int Count, int Row)[] EnglishRows = [(8, 0), (8, 1), (8, 2), (2, 12)];

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, _ => Build(runtime));

    public static void Build(Runtime rt)
    {
        AppRoot.Build(rt);
        var catalog = rt.Services.Require<GameSettings>();
        if (catalog == null)
        {
            Log.Error("LetterSelectionScene: no catalog");
            return;
        }
        rt.Camera.Position = Vector2.Zero;
        MenuUi.SkyAndHills(rt);

        var canvas = new GameObject(rt, "Canvas", null, true);
        canvas.rectTransform!.Stretch();
        var header = MenuUi.Rect("Header", canvas.transform, new(0.5f, 1f), new(0f, -95f), new(1200f, 130f)).AddComponent<RtlText>();
        header.fontSize = 70;
        header.color = Palette.Ink;
        header.alignment = TextAnchor.MiddleCenter;
        header.sortingOrder = 5;
        canvas.AddComponent(new LetterSelectionSceneView { headerText = header });

        var gridObject = MenuUi.Rect("LetterGrid", canvas.transform, new(0.5f, 0.5f), Vector2.Zero, new(Canvas.DesignWidth, Canvas.DesignHeight));
        var farsi = BuildGrid(gridObject.transform, "FarsiGrid", FarsiRows, true, catalog, Language.FARSI);
        var arabic = BuildGrid(gridObject.transform, "ArabicGrid", ArabicRows, true, catalog, Language.ARABIC);
        var english = BuildGrid(gridObject.transform, "EnglishGrid", EnglishRows, false, catalog, Language.ENGLISH);
        gridObject.AddComponent(new LetterSelectionGrid { farsiContainer = farsi, arabicContainer = arabic, englishContainer = english });

        NavigationButtons.AddHome(canvas.transform);
        canvas.AddComponent<Progress.NextLetterGlow>();
    }

    private static GameObject BuildGrid(Transform parent, string name, (int Count, int Row)[] rows, bool rtl, GameSettings catalog, Language language)
    {
        var container = GameObject.CreateUI(name, parent);
        container.rectTransform!.Stretch();
        var colour = 0;
        for (var line = 0; line < rows.Length; line++)
        {
            var (count, rowNumber) = rows[line];
            var rowObject = GameObject.CreateUI("Row" + line, container.transform);
            rowObject.rectTransform!.Stretch();
            var views = new LetterSelectionView[count];
            for (var column = 0; column < count; column++)
            {
                var x = (column - (count - 1) / 2f) * Cell * (rtl ? -1f : 1f);
                var y = TopLine - line * Cell;
                var tint = Palette.BrightAt(colour++);
                var card = MenuUi.Picture("Letter" + line + "_" + column, rowObject.transform, new(0.5f, 0.5f), new(x, y), new(ButtonSize, ButtonSize), MenuArt.Card(tint, (int)ButtonSize), 10, true);
                var button = card.gameObject.AddComponent<Button>();
                var glyph = MenuUi.Picture("Glyph", card.transform, new(0.5f, 0.5f), new(0f, 4f), new(ButtonSize, ButtonSize), null, 11);
                glyph.color = Palette.Shade(tint, -0.35f);
                // The authored picture (its ink 70% of the card): the letter alone, kept when the stored form is neither alone nor initial.
                var index = column + rowNumber * count;
                if (catalog.language == language && index < catalog.LetterSettings.Length)
                    glyph.sprite = PictureCache.Load(catalog.LetterSettings[index].isolatedImage, (int)ButtonSize);
                glyph.preserveAspect = true;
                views[column] = card.gameObject.AddComponent(new LetterSelectionView { column = column, button = button, textImage = glyph, pictureSize = (int)ButtonSize });
            }
            rowObject.AddComponent(new LetterSelectionRow { row = rowNumber, letters = views });
        }
        return container;
    }
}
