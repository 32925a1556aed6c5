namespace Quillora.Core;

/// <summary>The alphabet an edition teaches. The numbers are stored in preferences.</summary>
public enum Language
{
    FARSI = 0,
    ARABIC = 1,
    ENGLISH = 2,
}
