using Quillora.Engine;

namespace Quillora.Desktop.Tests.Window;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly OwnedFolder owned = new("quillora-window-");

    public void Dispose()
    {
        owned.Dispose();
    }

    // Not made yet: saving makes it.
    private string dir => owned.Combine("data");

    public static TheoryData<WindowPlacement, WindowPlacement> Fits => new()
    {
        // stored, what a 1920×1080 screen gets
        { new(1000, 700, 100, 50, false), new(1000, 700, 100, 50, false) },
        { new(1000, 700, 100, 50, true), new(1000, 700, 100, 50, true) },
        // kept from a bigger screen: no larger than this one, and centred
        { new(3000, 2000, 2500, 100, false), new(1920, 1080, 0, 0, false) },
        // left on a screen that is gone (to the right, above): centred
        { new(800, 600, 2400, 300, false), new(800, 600, 560, 240, false) },
        { new(800, 600, 100, -400, false), new(800, 600, 560, 240, false) },
        // a window squeezed to nothing gets a usable size
        { new(10, 0, 100, 100, false), new(160, 160, 100, 100, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_stored_placement_is_fitted_to_the_screen(WindowPlacement stored, WindowPlacement expected) =>
        Assert.Equal(expected, stored.FitTo(1920, 1080));

    [Fact]
    public void A_placement_survives_a_restart_and_a_damaged_file_means_the_defaults()
    {
        var placement = new WindowPlacement(1024, 768, 40, 30, true);
        Assert.True(placement.Save(dir));
        Assert.Equal(placement, WindowPlacement.Load(dir));

        using var log = Log.Capture(new CaptureLogSink(), exclusive: true);
        foreach (var damaged in new[] { "{", "{\"width\": 100}", "[1, 2]", "" })
        {
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), damaged);
            Assert.Null(WindowPlacement.Load(dir));
        }
        File.Delete(Path.Combine(dir, WindowPlacement.FileName));
        Assert.Null(WindowPlacement.Load(dir));
    }
}
