using Quillora.Engine;

namespace Quillora.Core;

/// <summary>One letter of a sample word with the form it takes at its place in the word.</summary>
public sealed class SampleLetter
{
    public Letter letter;
    public LetterMode mode;

    /// <summary>The picture of this letter in this form, or null when the form or the letter is unknown.</summary>
    public string? GetTexture(GameSettings catalog)
    {
        if (!catalog.TryGetSetting(letter, out var setting))
        {
            Log.Error("GetTexture: Unknown letter " + letter);
            return null;
        }
        switch (mode)
        {
            case LetterMode.ISOLATED: return setting.isolatedImage;
            case LetterMode.BEGINNING: return setting.beginningImage;
            case LetterMode.MIDDLE: return setting.middleImage;
            case LetterMode.END: return setting.endImage;
            default:
                Log.Error("GetTexture: Unknown mode " + mode + " for letter " + letter);
                return null;
        }
    }

    /// <summary>The sound of this letter in this form; the inner forms fall back to the plain sound.</summary>
    public string? GetSound(GameSettings catalog)
    {
        if (!catalog.TryGetSetting(letter, out var setting))
        {
            Log.Error("GetSound: Unknown letter " + letter);
            return null;
        }
        switch (mode)
        {
            case LetterMode.ISOLATED:
            case LetterMode.BEGINNING:
                return setting.sound;
            case LetterMode.MIDDLE:
            case LetterMode.END:
                return string.IsNullOrEmpty(setting.soundAlternate) ? setting.sound : setting.soundAlternate;
            default:
                Log.Error("GetSound: Unknown mode " + mode + " for letter " + letter);
                return null;
        }
    }
}
