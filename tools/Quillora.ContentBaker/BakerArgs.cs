/*
 * Turns a command line into editions, a content folder and a set of flags. Parse reads the
 * arguments from left to right, then fills in what was not given; on the first bad argument, or
 * when no content folder is found, it prints the reason and returns null, so callers must check
 * for null before using the result.
 */
using Quillora.Core;

namespace Quillora.ContentBaker;

/// <summary>The options the content commands share.</summary>
internal sealed class BakerArgs
{
    public List<Language> Editions { get; } = [];

    public string? ContentRoot { get; private set; }

    public HashSet<string> Flags { get; } = [];

    public static BakerArgs? Parse(string[] args, params string[] flags)
    {
        var parsed = new BakerArgs();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // When the option comes last, with no value after it, the guard fails and the
                // default case reports it as unexpected.
                case "--edition" when i + 1 < args.Length:
                    // TryParse also accepts any number, such as 99, so IsDefined is needed to
                    // reject values that name no language.
                    if (!Enum.TryParse<Language>(args[++i], ignoreCase: true, out var language) || !Enum.IsDefined(language))
                    {
                        Console.Error.WriteLine("baker: unknown edition '" + args[i] + "'");
                        return null;
                    }
                    parsed.Editions.Add(language);
                    break;
                case "--content" when i + 1 < args.Length:
                    parsed.ContentRoot = Path.GetFullPath(args[++i]);
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) && flags.Contains(args[i][2..]))
                    {
                        parsed.Flags.Add(args[i][2..]);
                        break;
                    }
                    Console.Error.WriteLine("baker: unexpected argument '" + args[i] + "'");
                    return null;
            }
        }
        if (parsed.Editions.Count == 0) parsed.Editions.AddRange(Enum.GetValues<Language>());
        // The working folder is searched first and the program's own folder only if that finds
        // nothing.
        parsed.ContentRoot ??= ContentPaths.FindContentRoot(Directory.GetCurrentDirectory())
            ?? ContentPaths.FindContentRoot(AppContext.BaseDirectory);
        if (parsed.ContentRoot is null)
        {
            Console.Error.WriteLine("baker: no content folder found; pass --content PATH");
            return null;
        }
        return parsed;
    }
}
