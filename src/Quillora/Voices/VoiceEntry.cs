using Quillora.Core;

namespace Quillora.Voices;

/// <summary>The three lists of the Voices page, in the order they are shown.</summary>
public enum VoiceKind { LETTER_NAME, WORD, INSTRUCTION }

/// <summary>
/// One thing the game says that a parent may record: what it says, the picture shown beside it, and the clips it
/// replaces (a word's clip and its quicker form are recorded once, so the child hears one voice for the word).
/// </summary>
public sealed class VoiceEntry
{
    public required VoiceKind kind;

    /// <summary>What the parent reads out.</summary>
    public required string text;

    /// <summary>The letter's glyph or the word's picture; for an instruction, a speaking mouth.</summary>
    public required string picture;

    public Letter? letter;

    /// <summary>For a word, the glyph of the letter it is shown for; else empty.</summary>
    public string letterPicture = "";

    /// <summary>Content paths of the clips this recording replaces; the first is the one played now.</summary>
    public required string[] clips;

    public string Clip => clips[0];

    public override string ToString() => kind + " '" + text + "' (" + Clip + ")";
}
