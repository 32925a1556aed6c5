using Quillora.Core;

namespace Quillora.ContentBaker.Tests;

/// <summary>Every clip of every edition, as espeak-ng reads it, through the stress and vowel check.</summary>
public sealed class EditionVoiceTests
{
    private static readonly string Content = ContentPaths.FindContentRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content/ folder above " + AppContext.BaseDirectory);

    [EspeakTheory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ARABIC)]
    [InlineData(Language.ENGLISH)]
    public void Every_clip_is_stressed_and_vowelled_right(Language edition)
    {
        var (count, findings, error) = VoicesCommand.CheckEdition(Content, edition);
        Assert.Null(error);
        Assert.True(count > 0, "no clip was read");
        Assert.True(findings.Count == 0, "baker voices --check flags:\n" + string.Join("\n", findings));
    }

    [EspeakFact]
    public void An_override_is_spoken_as_written()
    {
        // espeak's phoneme input comes back unchanged, so the check reads what the clip will say.
        var clip = new VoiceClip { text = "کتاب", phonemes = "ket'Ab" };
        Assert.Equal("[[ket'Ab]]", Espeak.Spoken(clip));
        Assert.Equal("ket'Ab", Espeak.Phonemes("fa", Espeak.Spoken(clip)));
        Assert.Equal("k'etAb", Espeak.Phonemes("fa", clip.text));
    }
}

/// <summary>A theory that runs only where espeak-ng is installed (CI installs it).</summary>
public sealed class EspeakTheoryAttribute : TheoryAttribute
{
    public EspeakTheoryAttribute()
    {
        if (!Espeak.Available()) Skip = "espeak-ng is not installed (apt-get install espeak-ng); the voice check needs it";
    }
}

/// <summary>A fact that runs only where espeak-ng is installed (CI installs it).</summary>
public sealed class EspeakFactAttribute : FactAttribute
{
    public EspeakFactAttribute()
    {
        if (!Espeak.Available()) Skip = "espeak-ng is not installed (apt-get install espeak-ng); the voice check needs it";
    }
}
