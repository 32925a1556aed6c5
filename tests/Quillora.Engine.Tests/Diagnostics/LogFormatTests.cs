/*
 * Checks that LogFormat turns enum members, booleans, numbers and null into fixed text, one value
 * at a time through Of and as the holes of an interpolated string through Line.
 */
namespace Quillora.Engine.Tests.Diagnostics;

public class LogFormatTests
{
    private enum Phase { PLAYING, SHOWCASE }

    [Fact]
    public void ValuesPrintAsTheGameSpeaks()
    {
        Assert.Equal("SHOWCASE", LogFormat.Of(Phase.SHOWCASE));
        Assert.Equal("True", LogFormat.Of(true));
        Assert.Equal("-1234567", LogFormat.Of(-1234567));
        Assert.Equal("0.5", LogFormat.Of(0.5f));
        Assert.Equal("null", LogFormat.Of<string?>(null));
        var n = 3;
        Assert.Equal("Ignoring OnPlayDone as currently in state: SHOWCASE (3, False)", LogFormat.Line($"Ignoring OnPlayDone as currently in state: {Phase.SHOWCASE} ({n}, {n > 4})"));
    }
}
