using System.Text.Json.Serialization;

namespace Quillora.ContentBaker;

/// <summary>What to speak for each clip of an edition: editions/&lt;edition&gt;.voice.json.</summary>
internal sealed class VoiceScript
{
    public string voice = "";
    public Dictionary<string, VoiceClip> clips = [];
}

internal sealed class VoiceClip
{
    /// <summary>The text espeak reads; may carry vowel marks the display text leaves out.</summary>
    public string text = "";

    /// <summary>Words per minute; absent means the edition's normal pace.</summary>
    public int? speed;

    /// <summary>
    /// espeak phonemes spoken instead of the text (as its [[...]] input), for a word whose stress or vowels espeak
    /// gets wrong from the letters; <c>baker voices --check</c> names those words.
    /// </summary>
    public string? phonemes;
}

/// <summary>Which source produced each baked clip, so an unchanged clip is not encoded again.</summary>
internal sealed class VoiceManifest
{
    public Dictionary<string, string> clips = [];
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true, RespectNullableAnnotations = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(VoiceScript))]
[JsonSerializable(typeof(VoiceManifest))]
internal sealed partial class VoiceJsonContext : JsonSerializerContext;
