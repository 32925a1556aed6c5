using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>A row of letter buttons; it tells each button its row number and the row's length before they start.</summary>
public sealed class LetterSelectionRow : Component
{
    public int row;
    public LetterSelectionView[] letters = [];

    protected override void Awake()
    {
        foreach (var view in letters)
        {
            view.row = row;
            view.columnCount = letters.Length;
        }
    }
}
