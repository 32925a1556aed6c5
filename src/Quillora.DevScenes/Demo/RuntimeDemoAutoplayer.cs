using System.Numerics;
using Quillora.Engine;

namespace Quillora.DevScenes.Demo;

/// <summary>Plays the demo through the real input path: taps its button; every press counts as one cycle.</summary>
public sealed class RuntimeDemoAutoplayer : IAutoplayer
{
    private DemoMotion? motion;
    private int frame;

    public int Completed => motion?.Clicks ?? 0;

    public void Begin(AutoplayContext context) => motion = context.Runtime.Scenes.Active.FindFirst<DemoMotion>();

    public void Tick(AutoplayContext context)
    {
        var button = context.Runtime.Scenes.Active.FindFirst<Button>();
        if (button?.transform is not RectTransform rt) return;
        var host = context.Host;
        var at = host.CanvasToScreen(rt.TransformPoint(rt.rect.Center));
        // Press on one frame, lift on the next, rest for a few.
        switch (frame++ % 6)
        {
            case 0: host.PressScreen(at); break;
            case 1: host.LiftScreen(at); break;
        }
    }
}
