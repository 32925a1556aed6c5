namespace Quillora.Core;

/// <summary>One set of letters for the ordering game.</summary>
public sealed class LetterOrderSetting
{
    public Letter[] letters = [];

    public int Count => letters.Length;
}
