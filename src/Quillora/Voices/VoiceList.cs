using System.Text.Json;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Voices;

/// <summary>Builds an edition's recordable clips from its catalog: letter names, then each letter's words, then the instructions.</summary>
public static class VoiceList
{
    public const string InstructionPicture = "pictures/mouth.svg";

    public static List<VoiceEntry> For(GameSettings catalog, ContentResources? resources)
    {
        var list = new List<VoiceEntry>();
        // What the voice script says for a letter (its name) or an instruction; words show as the catalog writes them.
        var spoken = resources != null ? SpokenTexts(resources, ContentPaths.EditionName(catalog.language)) : [];
        string Said(string clip, string fallback) => spoken.TryGetValue(clip, out var t) && !string.IsNullOrWhiteSpace(t) ? t : fallback;
        foreach (var s in catalog.LetterSettings)
        {
            if (string.IsNullOrEmpty(s.sound)) continue;
            list.Add(new VoiceEntry { kind = VoiceKind.LETTER_NAME, text = Said(s.sound, LetterText(s)), picture = s.isolatedImage, letter = s.letter, clips = [s.sound] });
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in catalog.LetterSettings)
            foreach (var w in s.samples)
            {
                if (string.IsNullOrEmpty(w.sound) || !seen.Add(w.sound)) continue;
                string[] clips = string.IsNullOrEmpty(w.shortSound) || w.shortSound == w.sound ? [w.sound] : [w.sound, w.shortSound];
                list.Add(new VoiceEntry { kind = VoiceKind.WORD, text = w.text, picture = w.image, letter = s.letter, letterPicture = s.isolatedImage, clips = clips });
            }
        foreach (var scene in catalog.sceneSettings)
        {
            var path = scene.helpSound;
            if (string.IsNullOrEmpty(path) || !seen.Add(path)) continue;
            // The script spells some sentences as they are said, not as they are written; a parent reads the written form.
            var text = VoiceTexts.For(catalog.language).Written(path) ?? Said(path, Path.GetFileNameWithoutExtension(path));
            list.Add(new VoiceEntry { kind = VoiceKind.INSTRUCTION, text = text, picture = InstructionPicture, clips = [path] });
        }
        return list;
    }

    private static string LetterText(LetterSetting s) =>
        !string.IsNullOrWhiteSpace(s.letterText) ? s.letterText : !string.IsNullOrWhiteSpace(s.isolated) ? s.isolated : s.letter.ToString();

    /// <summary>What each clip says, from the edition's voice script; empty when it is missing or damaged (the page then shows file names).</summary>
    private static Dictionary<string, string> SpokenTexts(ContentResources resources, string edition)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var json = resources.TryResolve("editions/" + edition + ".voice.json", ContentResources.TextExtensions) is { } file ? Read(file) : null;
        if (json == null) return result;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Object) return result;
            foreach (var clip in clips.EnumerateObject())
                if (clip.Value.ValueKind == JsonValueKind.Object && clip.Value.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
                    result[clip.Name] = text.GetString() ?? "";
        }
        catch (JsonException e)
        {
            Log.Warning("Voices: the voice script of " + edition + " does not parse: " + e.Message);
        }
        return result;
    }

    private static string? Read(string file)
    {
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Voices: cannot read " + file + ": " + e.Message);
            return null;
        }
    }
}
