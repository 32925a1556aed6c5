namespace Quillora.Core;

/// <summary>The form a letter takes; activities offer only the first two to the child.</summary>
public enum LetterMode
{
    ISOLATED = 0,
    BEGINNING = 1,
    MIDDLE = 2,
    END = 3,
}
