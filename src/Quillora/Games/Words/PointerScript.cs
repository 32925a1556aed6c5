using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>
/// A child's hand for the word games' autoplayers: a queue of pointer moves, one per frame, queued on the
/// runtime's pointer as a window or the headless host would (press, drag in small steps, lift, taps on world
/// points and on buttons).
/// </summary>
internal sealed class PointerScript
{
    private enum Kind { PressWorld, MoveWorld, LiftWorld, PressCanvas, LiftCanvas, Wait }

    private readonly record struct Move(Kind Kind, Vector2 Point);

    private readonly Queue<Move> moves = new();

    public bool Busy => moves.Count > 0;

    public void Clear() => moves.Clear();

    /// <summary>Press, hold a moment, lift on the same spot.</summary>
    public void Tap(Vector2 world)
    {
        moves.Enqueue(new Move(Kind.PressWorld, world));
        Wait(3);
        moves.Enqueue(new Move(Kind.LiftWorld, world));
        Wait(8);
    }

    /// <summary>Press on <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, lift there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 14)
    {
        moves.Enqueue(new Move(Kind.PressWorld, from));
        Wait(2);
        for (var f = 1; f <= frames; f++) moves.Enqueue(new Move(Kind.MoveWorld, Vector2.Lerp(from, to, f / (float)frames)));
        Wait(2);
        moves.Enqueue(new Move(Kind.LiftWorld, to));
        Wait(4);
    }

    /// <summary>A tap on a UI point (a button).</summary>
    public void TapCanvas(Vector2 canvas)
    {
        moves.Enqueue(new Move(Kind.PressCanvas, canvas));
        Wait(2);
        moves.Enqueue(new Move(Kind.LiftCanvas, canvas));
        Wait(4);
    }

    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++) moves.Enqueue(new Move(Kind.Wait, default));
    }

    /// <summary>Plays the next move; false when there was none.</summary>
    public bool Step(Runtime rt)
    {
        if (!moves.TryDequeue(out var m)) return false;
        var input = rt.Input;
        switch (m.Kind)
        {
            case Kind.PressWorld: input.QueuePointer(rt.Camera.WorldToScreen(m.Point), true); break;
            case Kind.MoveWorld: input.QueuePointer(rt.Camera.WorldToScreen(m.Point), true); break;
            case Kind.LiftWorld: input.QueuePointer(rt.Camera.WorldToScreen(m.Point), false); break;
            case Kind.PressCanvas: input.QueuePointer(rt.Canvas.CanvasToScreen(m.Point), true); break;
            case Kind.LiftCanvas: input.QueuePointer(rt.Canvas.CanvasToScreen(m.Point), false); break;
        }
        return true;
    }

    /// <summary>The celebration's next button as a canvas point, when it can be pressed.</summary>
    public static Vector2? NextButton(Runtime rt)
    {
        var celebration = rt.Scenes.Active.FindFirst<Scenes.CelebrationScreen>();
        var button = celebration?.nextButton;
        if (celebration is not { IsShown: true } || button == null || !button.gameObject.activeInHierarchy || button.Resting || button.transform is not RectTransform r) return null;
        return r.TransformPoint(r.rect.Center);
    }
}
