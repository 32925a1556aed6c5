/*
 * Looks up the first argument, ignoring case, runs that benchmark with the remaining arguments and
 * returns its result as the exit code.
 */
using Quillora.Bench;

// Usage: dotnet run -c Release --project bench/Quillora.Bench -- <benchmark> [options]
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["runtime"] = RuntimeBench.Run,
    ["text"] = _ => TextBench.Run(),
    ["scenes"] = SceneBench.Run,
    ["train"] = TrainBench.Run,
    ["audio"] = _ => { AudioBench.Run(); return 0; },
    ["progress"] = ProgressBench.Run,
    ["soak"] = EnduranceBench.Soak,
    ["monkey"] = EnduranceBench.Monkey,
    ["window"] = WindowStartBench.Run,
};

// The length test comes first, so args[0] is not read from an empty array.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Quillora.Bench <benchmark> [options]; benchmarks: " + string.Join(", ", benchmarks.Keys));
    return 2;
}
return run(args[1..]);
