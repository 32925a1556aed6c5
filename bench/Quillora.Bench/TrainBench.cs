using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;

namespace Quillora.Bench;

/// <summary>
/// The spelling train's ride for every word length it carries, in game time at 60 frames a second: how long the
/// drive-in takes, how far the locomotive's left edge runs past its mark, how far the wagons swing about their
/// resting places after the stop and how long until they stand still, how far the standing train is from the
/// screen's centre, and how long the departure takes.
/// Options: --edition E (default english).
/// </summary>
internal static class TrainBench
{
    public static int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--edition");
        var edition = i >= 0 && i + 1 < args.Length ? args[i + 1] : "english";
        Log.SetSinks(new ConsoleLogSink { Quiet = true });
        Console.WriteLine($"train: edition {edition}, 60 frames a second");
        Console.WriteLine("distances in design pixels (100 to a world unit)");
        Console.WriteLine($"{"letters",7} {"arrive s",9} {"loco past px",13} {"wagons swing px",16} {"settle s",9} {"centre off px",14} {"leave s",8}");
        for (var n = 1; n <= SpellingScene.WagonCount; n++) Ride(edition, n);
        return 0;
    }

    private static void Ride(string edition, int letters)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillora-train-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new Runtime();
            var host = new HeadlessHost(1920, 1080, runtime);
            GameApp.Configure(runtime, new GameOptions { Edition = edition, DataDir = dataDir, Scene = SceneNames.SpellingScene });
            runtime.Scenes.LoadSceneNow(SceneNames.SpellingScene);
            var view = runtime.Scenes.Active.FindFirst<SpellingSceneView>()!;
            // The scene's own first ride comes first, so it cannot take over the measured one.
            host.StepUntil(() => view.TrainArrived, 30f);
            var train = view.trainView!;
            var ride = SpellingTrainRide.Measure(host, train, letters);
            Console.WriteLine($"{letters,7} {ride.ArriveSeconds,9:0.00} {ride.LocomotivePast * 100,13:0.0} {ride.WagonsPast * 100,16:0.0} {ride.SettleSeconds,9:0.00} {ride.CentreOffset * 100,14:0.0} {ride.LeaveSeconds,8:0.00}");
        }
        finally
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
