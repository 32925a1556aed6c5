/*
 * Guards the layering by reading the references of the assembly that holds GameSettings and
 * failing if one starts with MonoGame.
 */
using Quillora.Core;

namespace Quillora.Tests.App;

public class LayeringTests
{
    [Fact]
    public void The_game_knows_nothing_of_MonoGame()
    {
        var referenced = typeof(GameSettings).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(referenced, n => n.StartsWith("MonoGame", StringComparison.OrdinalIgnoreCase));
    }
}
