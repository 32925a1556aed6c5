using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Holds the three authored letter grids and shows only the one of the catalog's language.</summary>
public sealed class LetterSelectionGrid : Component
{
    public GameObject? farsiContainer;
    public GameObject? arabicContainer;
    public GameObject? englishContainer;

    // Hidden at creation, so that the buttons of the other grids never start (their indices fit another alphabet).
    private GameSettings gameSettings = null!;
    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        farsiContainer?.SetActive(false);
        arabicContainer?.SetActive(false);
        englishContainer?.SetActive(false);
        var catalog = gameSettings;
        var shown = catalog.language switch
        {
            Language.FARSI => farsiContainer,
            Language.ARABIC => arabicContainer,
            _ => englishContainer,
        };
        shown?.SetActive(true);
    }
}
