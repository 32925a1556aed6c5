using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillora.Core;

namespace Quillora.ContentBaker;

/// <summary>
/// baker voices [--edition E] [--content PATH] [--force] [--phonemes] [--check]: speaks every voice clip of the
/// catalog with espeak-ng, trims the silence and normalises the loudness with sox, and encodes mono OGG Vorbis with
/// oggenc under a fixed stream serial, so a clip is byte-stable. A manifest of source hashes skips clips whose text
/// is unchanged. --phonemes prints espeak's phonemes for every clip and bakes nothing (for checking pronunciations);
/// --check prints the clips whose stress or vowels are wrong (<see cref="VoiceCheck"/>) or whose baked file decodes
/// above <see cref="ClipLevel.MaxPeak"/>, and fails when there are any. A clip that would decode above it is
/// normalised lower and encoded again.
/// </summary>
internal static class VoicesCommand
{
    // Bump when the pipeline changes so every clip is rebuilt.
    private const string PipelineVersion = "3";
    private const int NormalSpeed = 140;
    private const int SampleRate = 22050;

    public static int Run(string[] args)
    {
        var options = BakerArgs.Parse(args, "force", "phonemes", "check");
        if (options is null) return 2;
        var failed = false;
        if (options.Flags.Contains("check"))
        {
            foreach (var edition in options.Editions)
            {
                var result = CheckEdition(options.ContentRoot!, edition);
                foreach (var finding in result.Findings) Console.WriteLine(ContentPaths.EditionName(edition) + "\t" + finding);
                var flagged = result.Findings.Select(f => f.Clip).Distinct().Count();
                Console.WriteLine(ContentPaths.EditionName(edition) + ": " + result.Checked + " clips checked, " + flagged + " flagged"
                    + (result.Error is null ? "" : " (" + result.Error + ")"));
                failed |= result.Findings.Count > 0 || result.Error is not null;
            }
            return failed ? 1 : 0;
        }
        foreach (var edition in options.Editions)
        {
            failed |= !BakeEdition(options.ContentRoot!, edition, options.Flags.Contains("force"), options.Flags.Contains("phonemes"));
        }
        return failed ? 1 : 0;
    }

    private static bool BakeEdition(string contentRoot, Language edition, bool force, bool phonemesOnly)
    {
        var name = ContentPaths.EditionName(edition);
        if (!GameSettings.TryLoadFile(contentRoot, ContentPaths.CatalogPath(edition), out var catalog, out var problems) || catalog is null)
        {
            foreach (var problem in problems) Console.Error.WriteLine("  " + problem);
            return false;
        }
        var script = LoadScript(contentRoot, "editions/" + name + ".voice.json");
        if (script is null) return false;

        var ok = true;
        var wanted = VoiceReferences(catalog).Where(p => p.StartsWith("sounds/" + name + "/", StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal).ToList();
        foreach (var missing in wanted.Where(p => !script.clips.ContainsKey(p)))
        {
            Console.Error.WriteLine(name + ": no voice text for " + missing);
            ok = false;
        }
        foreach (var extra in script.clips.Keys.Where(p => !wanted.Contains(p)))
            Console.Error.WriteLine(name + ": voice text for " + extra + " is not used by the catalog");

        if (phonemesOnly)
        {
            foreach (var path in wanted.Where(script.clips.ContainsKey))
            {
                var clip = script.clips[path];
                Console.WriteLine(path + "\t" + Espeak.Spoken(clip) + "\t" + Espeak.Phonemes(script.voice, Espeak.Spoken(clip)));
            }
            return ok;
        }

        var manifestRelative = "sounds/" + name + "/manifest.json";
        var manifest = LoadManifest(contentRoot, manifestRelative);
        int baked = 0, kept = 0;
        foreach (var path in wanted.Where(script.clips.ContainsKey))
        {
            var clip = script.clips[path];
            var speed = clip.speed ?? NormalSpeed;
            var hash = SourceHash(script.voice, speed, Espeak.Spoken(clip));
            if (!ContentPaths.TryResolve(contentRoot, path, out var output))
            {
                Console.Error.WriteLine(name + ": refused clip path " + path);
                ok = false;
                continue;
            }
            if (!force && File.Exists(output) && manifest.clips.TryGetValue(path, out var known) && known == hash
                && ClipLevel.Peak(output) is <= ClipLevel.MaxPeak)
            {
                kept++;
                continue;
            }
            if (Speak(script.voice, speed, Espeak.Spoken(clip), output, StreamSerial(path)))
            {
                manifest.clips[path] = hash;
                baked++;
            }
            else
            {
                ok = false;
            }
        }
        foreach (var stale in manifest.clips.Keys.Where(p => !wanted.Contains(p)).ToList()) manifest.clips.Remove(stale);
        manifest.clips = manifest.clips.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary();
        if (ContentPaths.TryResolve(contentRoot, manifestRelative, out var manifestPath))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(manifestPath)!);
            File.WriteAllText(manifestPath, JsonSerializer.Serialize(manifest, VoiceJsonContext.Default.VoiceManifest) + "\n");
        }
        Console.WriteLine(name + ": " + baked + " clips baked, " + kept + " unchanged");
        return ok;
    }

    /// <summary>
    /// Every clip of an edition through <see cref="VoiceCheck"/>: how many were read and which are wrong; Error names
    /// what stopped the check (a catalog or voice file that does not load, espeak missing).
    /// </summary>
    internal static (int Checked, List<VoiceFinding> Findings, string? Error) CheckEdition(string contentRoot, Language edition)
    {
        var name = ContentPaths.EditionName(edition);
        var findings = new List<VoiceFinding>();
        if (!GameSettings.TryLoadFile(contentRoot, ContentPaths.CatalogPath(edition), out var catalog, out var problems) || catalog is null)
            return (0, findings, string.Join("; ", problems));
        var script = LoadScript(contentRoot, "editions/" + name + ".voice.json");
        if (script is null) return (0, findings, "no voice script");
        var count = 0;
        foreach (var path in VoiceReferences(catalog).Distinct().Order(StringComparer.Ordinal))
        {
            if (!script.clips.TryGetValue(path, out var clip)) continue;
            var spoken = Espeak.Spoken(clip);
            var phonemes = Espeak.Phonemes(script.voice, spoken);
            if (phonemes is null) return (count, findings, "espeak-ng did not run");
            count++;
            foreach (var problem in VoiceCheck.Problems(edition, path, clip.text, phonemes).Distinct())
                findings.Add(new VoiceFinding(path, spoken, phonemes, problem));
            if (ContentPaths.TryResolve(contentRoot, path, out var baked) && File.Exists(baked) && ClipLevel.Peak(baked) is { } peak and > ClipLevel.MaxPeak)
                findings.Add(new VoiceFinding(path, spoken, phonemes, "decodes to a peak of " + peak.ToString("0.#####", System.Globalization.CultureInfo.InvariantCulture) + ", above " + ClipLevel.MaxPeak));
            // An override is for what the letters cannot fix; one the text no longer needs only hides later edits of it.
            if (!string.IsNullOrEmpty(clip.phonemes) && Espeak.Phonemes(script.voice, clip.text) is { } plain
                && VoiceCheck.Problems(edition, path, clip.text, plain).Count == 0)
            {
                findings.Add(new VoiceFinding(path, spoken, phonemes, "the text reads right without its phonemes (" + plain + ")"));
            }
        }
        return (count, findings, null);
    }

    /// <summary>
    /// Every sound the catalog names that a voice speaks (effects are another pipeline's), plus the number words
    /// at sounds/&lt;edition&gt;/numbers/&lt;n&gt;.ogg, which the catalog's number cards do not reference, and the
    /// edition's own name at sounds/&lt;edition&gt;/edition.ogg.
    /// </summary>
    private static IEnumerable<string> VoiceReferences(GameSettings catalog)
    {
        var edition = ContentPaths.EditionName(catalog.language);
        // The edition picker says each edition's name in its own language.
        yield return "sounds/" + edition + "/edition.ogg";
        yield return ContentPaths.ComingSoonClip(catalog.language);
        // Each child's avatar says its colour and animal when touched.
        foreach (var avatar in Quillora.Profiles.Avatar.All()) yield return avatar.ClipPath(edition);
        foreach (var number in catalog.numberSettings) yield return "sounds/" + edition + "/numbers/" + number.number + ".ogg";
        foreach (var letter in catalog.LetterSettings)
        {
            yield return letter.sound;
            if (!string.IsNullOrEmpty(letter.soundAlternate)) yield return letter.soundAlternate;
            foreach (var sample in letter.samples)
            {
                yield return sample.sound;
                yield return sample.shortSound;
            }
        }
        foreach (var scene in catalog.sceneSettings)
        {
            if (!string.IsNullOrEmpty(scene.helpSound)) yield return scene.helpSound;
        }
    }

    private static VoiceScript? LoadScript(string contentRoot, string relative)
    {
        if (!ContentPaths.TryResolve(contentRoot, relative, out var path) || !File.Exists(path))
        {
            Console.Error.WriteLine("baker: no voice script " + relative);
            return null;
        }
        try
        {
            var script = JsonSerializer.Deserialize(File.ReadAllBytes(path), VoiceJsonContext.Default.VoiceScript);
            if (script is null || script.voice.Length == 0)
            {
                Console.Error.WriteLine("baker: " + relative + " names no voice");
                return null;
            }
            return script;
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine("baker: " + relative + " " + e.Path + ": " + e.Message);
            return null;
        }
    }

    private static VoiceManifest LoadManifest(string contentRoot, string relative)
    {
        if (!ContentPaths.TryResolve(contentRoot, relative, out var path) || !File.Exists(path)) return new VoiceManifest();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(path), VoiceJsonContext.Default.VoiceManifest) ?? new VoiceManifest();
        }
        catch (JsonException)
        {
            return new VoiceManifest();
        }
    }

    private static string SourceHash(string voice, int speed, string text)
    {
        var source = PipelineVersion + "\n" + voice + "\n" + speed + "\n" + text;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(source)))[..16];
    }

    private static int StreamSerial(string path) =>
        (int)(BitConverter.ToUInt32(SHA256.HashData(Encoding.UTF8.GetBytes(path)), 0) & 0x7FFFFFFF);

    private static bool Speak(string voice, int speed, string text, string output, int serial)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "quillora-voice-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        var textFile = Path.Combine(scratch, "text.txt");
        var wav = Path.Combine(scratch, "speech.wav");
        try
        {
            // The text goes through a file, never the command line, so no text can turn into an option.
            File.WriteAllText(textFile, text, new UTF8Encoding(false));
            if (!Espeak.Run("espeak-ng", ["-v", voice, "-s", speed.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", wav, "-f", textFile], out _))
                return false;
            var processed = Path.Combine(scratch, "processed.wav");
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            var temp = output + ".tmp.ogg";
            // The codec overshoots near sharp sounds: a clip that decodes too loud is normalised lower and encoded again.
            for (var level = -1.0; ; level -= 1.5)
            {
                // -D: no dither, whose noise is random and would make every bake differ.
                if (!Espeak.Run("sox", ["-D", wav, "-r", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c", "1", "-b", "16", processed,
                        "silence", "1", "0.02", "0.5%", "reverse", "silence", "1", "0.02", "0.5%", "reverse",
                        "norm", level.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), "pad", "0.05", "0.05"], out _))
                {
                    return false;
                }
                // A serial number derived from the clip keeps the Ogg stream, and so the file, byte-stable.
                if (!Espeak.Run("oggenc", ["-Q", "-q", "2", "-s", serial.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", temp, processed], out _))
                {
                    File.Delete(temp);
                    return false;
                }
                if (ClipLevel.Peak(temp) is <= ClipLevel.MaxPeak || level < -6) break;
            }
            File.Move(temp, output, overwrite: true);
            return true;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
