using Quillora.Core;

namespace Quillora.ContentBaker;

/// <summary>baker validate [--edition E] [--content PATH]: the content check, one summary line per edition.</summary>
internal static class ValidateCommand
{
    public static int Run(string[] args)
    {
        var options = BakerArgs.Parse(args);
        if (options is null) return 2;
        var failed = false;
        foreach (var edition in options.Editions)
        {
            var result = ContentValidator.Validate(options.ContentRoot!, edition);
            foreach (var problem in result.Problems) Console.Error.WriteLine("  " + problem);
            Console.WriteLine(result.Summary);
            failed |= !result.Ok;
        }
        return failed ? 1 : 0;
    }
}
