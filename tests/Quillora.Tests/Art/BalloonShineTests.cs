using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Games.Rounds;
using Quillora.Tests.Core;
using Xunit.Abstractions;

namespace Quillora.Tests.Art;

/// <summary>A balloon's shine never sits near its letter, where it would read as a dot the letter does not have (ح as خ, I as İ).</summary>
public class BalloonShineTests(ITestOutputHelper output)
{
    /// <summary>Clear paper between the shine and the letter's ink box, as a share of the body's height.</summary>
    private const float Margin = 0.04f;

    /// <summary>The balloons that carry a letter: the lineup's and balloon game's, the matching game's, the popping game's bunches.</summary>
    public static TheoryData<Language, string> Cases()
    {
        var data = new TheoryData<Language, string>();
        foreach (var language in new[] { Language.FARSI, Language.ARABIC, Language.ENGLISH })
            foreach (var balloon in new[] { "touch", "matching", "bunch" })
                data.Add(language, balloon);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheShineStaysClearOfEveryLetter(Language language, string balloon)
    {
        new Runtime().MakeCurrent();
        var bunch = balloon == "bunch";
        var bodyPx = bunch ? PoppingScene.BunchBalloonPx : 400;
        var rtl = language != Language.ENGLISH;
        var font = FontLibrary.LetterFace(rtl);
        var letterPx = bunch ? PoppingScene.BunchLetterPx : (int)(bodyPx * (balloon == "touch" ? BalloonTemplate.LetterShare : MatchingScene.LetterShare));
        // The bunch's balloon sprite is pivoted on its middle; a letter sits above it.
        var centre = bunch ? new Vector2(bodyPx * 0.62f / 2f, bodyPx / 2f - PoppingScene.BunchLetterRise * 100f) : BalloonArt.LetterCentre(bodyPx);
        var shine = bunch ? Shapes.BalloonShine(bodyPx) : BalloonArt.Shine(bodyPx);
        var near = new List<string>();
        foreach (var s in TestContent.Load(language).LetterSettings)
            foreach (var image in new[] { s.isolatedImage, s.beginningImage }.Distinct())
            {
                var text = ContentPaths.GlyphText(image);
                var ink = GlyphPictures.CardInk(font, text, letterPx, rtl);
                Assert.False(ink.IsEmpty, text);
                ink.Offset(centre.X - letterPx / 2f, centre.Y - letterPx / 2f);
                foreach (var (c, r) in shine)
                {
                    var dx = MathF.Max(0f, MathF.Max(ink.Left - c.X, c.X - ink.Right));
                    var dy = MathF.Max(0f, MathF.Max(ink.Top - c.Y, c.Y - ink.Bottom));
                    var gap = (MathF.Sqrt(dx * dx + dy * dy) - r) / bodyPx;
                    if (gap < Margin) near.Add($"{text.Replace(GlyphPictures.Joiner.ToString(), "-", StringComparison.Ordinal)}: shine at ({c.X / bodyPx:0.00}, {c.Y / bodyPx:0.00}) {gap:0.000} from its ink");
                }
            }
        output.WriteLine(string.Join("\n", near));
        Assert.True(near.Count == 0, string.Join("\n", near));
    }
}
