using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>
/// Drives a spelling train of a given length in and out on a headless host and measures the ride (for the
/// benchmark and the tests): arrival time, how far the locomotive runs past its mark, how far the wagons swing
/// past where they come to rest and for how long, how far the standing train is off the screen's centre, and
/// the departure time. Lengths and distances are in world units, times in seconds of game time.
/// </summary>
public static class SpellingTrainRide
{
    public readonly record struct Ride(float ArriveSeconds, float LocomotivePast, float WagonsPast, float SettleSeconds, float CentreOffset, float LeaveSeconds);

    /// <summary>A wagon within this distance of its resting place counts as standing.</summary>
    public const float SettledWithin = 0.005f;

    public static Ride Measure(HeadlessHost host, SpellingSceneTrainView train, int wagons, float watchSeconds = 3f)
    {
        train.Reset();
        for (var i = 0; i < train.wagons.Length; i++)
            if (i < wagons) train.wagons[i].Enable();
        host.Step();
        var clock = host.Runtime.Time;
        var arrived = false;
        var start = clock.time;
        train.MoveOnScreen(() => arrived = true);
        host.StepUntil(() => arrived, 30f);
        var arrive = clock.time - start;
        var loco = train.locomotive!;
        var past = loco.targetPosition - loco.Bounds.XMin;

        var shown = Math.Min(wagons, train.wagons.Length);
        var track = new List<Vector2[]>();
        var watchEnd = clock.time + watchSeconds;
        var stopped = clock.time;
        while (clock.time < watchEnd)
        {
            var frame = new Vector2[shown];
            for (var i = 0; i < shown; i++) frame[i] = new Vector2(clock.time, train.wagons[i].transform.position.X);
            track.Add(frame);
            host.Step();
        }
        var swing = 0f;
        var settle = 0f;
        for (var i = 0; i < shown; i++)
        {
            var rest = train.wagons[i].transform.position.X;
            foreach (var frame in track)
            {
                var off = MathF.Abs(frame[i].Y - rest);
                swing = MathF.Max(swing, off);
                if (off > SettledWithin) settle = MathF.Max(settle, frame[i].X - stopped);
            }
        }
        var centre = train.Bounds.Center.X - host.Runtime.Camera.Position.X;

        var left = false;
        start = clock.time;
        train.MoveOffScreen(() => left = true);
        host.StepUntil(() => left, 30f);
        return new Ride(arrive, MathF.Max(0f, past), swing, settle, centre, clock.time - start);
    }
}
