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
}
