using Quillora.Engine;

namespace Quillora.Core;

/// <summary>Everything the activities need to know about one letter of the edition.</summary>
public sealed class LetterSetting
{
    public Letter letter;
    public string letterText = "";
    public string beginning = "";
    public string isolated = "";
    public string sound = "";

    /// <summary>Said for the middle and end forms when present.</summary>
    public string? soundAlternate;

    public string isolatedImage = "";
    public string beginningImage = "";
    public string middleImage = "";
    public string endImage = "";
    public bool equalIsolatedAndBeginning;
    public int[] characterCodes = [];
    public WordSample[] samples = [];

    public WordSample GetRandomWordSample(IRandom globalRandom) => GameSettings.RandomElement(globalRandom, samples);
}
