using Quillora.Engine;

namespace Quillora.Tests.Core;

/// <summary>
/// The picture caches are bounded and shared by every test running at once, so a cached picture may be let go and
/// drawn again between two lookups: the same picture is the same name (its source, text and size) and size.
/// </summary>
public static class SamePicture
{
    public static void Assert(Sprite expected, Sprite? actual)
    {
        Xunit.Assert.NotNull(actual);
        Xunit.Assert.Equal(expected.Name, actual!.Name);
        Xunit.Assert.Equal((expected.Texture.Width, expected.Texture.Height), (actual.Texture.Width, actual.Texture.Height));
    }

    /// <summary>
    /// The very drawing: the same pixels. A name leaves out what does not change a card's name (a letter's joiners), so
    /// a letter alone and its word-initial form are told apart only by what they show.
    /// </summary>
    public static void Drawn(Sprite expected, Sprite? actual)
    {
        Xunit.Assert.NotNull(actual);
        Xunit.Assert.Equal((expected.Texture.Width, expected.Texture.Height), (actual!.Texture.Width, actual.Texture.Height));
        Xunit.Assert.True(expected.Texture.Pixels.AsSpan().SequenceEqual(actual.Texture.Pixels), $"{actual.Name} shows another drawing than {expected.Name}");
    }

    /// <summary>Whether two pictures show different pixels.</summary>
    public static bool Differ(Sprite a, Sprite b) => !a.Texture.Pixels.AsSpan().SequenceEqual(b.Texture.Pixels);
}
