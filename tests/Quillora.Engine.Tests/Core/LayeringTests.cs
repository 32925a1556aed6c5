/*
 * Guards the engine's independence by reflecting over its assembly for references and type names
 * that belong to the game or to MonoGame.
 */
namespace Quillora.Engine.Tests.Core;

public class LayeringTests
{
    [Fact]
    public void The_engine_references_neither_the_game_nor_MonoGame()
    {
        var engine = typeof(Runtime).Assembly;
        var referenced = engine.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(referenced, n => n.StartsWith("MonoGame", StringComparison.OrdinalIgnoreCase));
        // Whole names are compared, since the engine's own name shares the prefix.
        Assert.DoesNotContain(referenced, n => n.Equals("Quillora.Game", StringComparison.OrdinalIgnoreCase) || n.Equals("quillora", StringComparison.OrdinalIgnoreCase));
        // No game art or alphabets: those types live in the game.
        Assert.DoesNotContain(engine.GetTypes(), t => t.Name is "Palette" or "Shapes" or "LetterBox" or "LetterPictures");
    }
}
