/*
 * Copies the wanted pictures out of an icon set's JSON into a folder, one SVG file per name, then
 * writes the licence and an attribution list beside them. Run reads the options, FindRepo and
 * FindJson settle where to read and write, and IconSet turns each name into SVG text or null. The
 * wanted names come from the output folder's needed.txt and the two arrays below. Exit code 2
 * means bad arguments, 1 means the JSON or an output folder could not be found, and 0 is returned
 * even when some names are missing.
 */
using System.Text;
using System.Text.Json;

namespace Quillora.ContentBaker;

/// <summary>
/// baker pictures [--emoji-json PATH] [--out DIR]: writes the emoji-style pictures the game uses as SVG files
/// into content/pictures/, with the set's licence and an attribution list. The icon data (the npm package
/// @iconify-json/fluent-emoji, pinned at <see cref="PackageVersion"/>) is a build-time input only: install it into a
/// scratch folder with <c>npm install @iconify-json/fluent-emoji@1.2.7</c> and pass that folder. The SVG files are
/// written as the set has them; the game mends what its renderer draws wrong (<c>SvgFilterFix</c>).
/// </summary>
public static class PicturesCommand
{
    /// <summary>
    /// Printed into ATTRIBUTION.md, so it has to change together with the package that is
    /// installed, as does the npm command above.
    /// </summary>
    public const string PackageVersion = "1.2.7";

    /// <summary>Menu, reward and control art.</summary>
    public static readonly string[] Decorative =
    [
        "dog", "rabbit", "turtle", "elephant", "lion", "cat", "cat-face", "star", "glowing-star", "sparkles",
        "backhand-index-pointing-up", "index-pointing-up", "balloon", "rocket", "locomotive", "railway-car", "basket",
        "ferris-wheel", "soccer-ball", "duck", "party-popper", "trophy", "house", "gear", "musical-note",
        "speaker-high-volume", "muted-speaker", "clapping-hands", "thumbs-up", "red-heart", "confetti-ball",
    ];

    /// <summary>Things a young child can name, so word authors have choice.</summary>
    public static readonly string[] Common =
    [
        // fruit, vegetables, food
        "red-apple", "green-apple", "banana", "grapes", "strawberry", "watermelon", "tangerine", "lemon", "pear",
        "peach", "cherries", "pineapple", "mango", "kiwi-fruit", "coconut", "carrot", "tomato", "potato",
        "ear-of-corn", "broccoli", "eggplant", "cucumber", "mushroom", "bread", "cheese-wedge", "egg", "cookie",
        "doughnut", "birthday-cake", "ice-cream", "lollipop", "candy", "honey-pot", "glass-of-milk", "pizza",
        "hamburger",
        // animals
        "monkey", "gorilla", "dog-face", "wolf", "fox", "raccoon", "tiger", "leopard", "horse", "unicorn", "zebra",
        "deer", "cow", "ox", "pig", "boar", "ram", "ewe", "goat", "camel", "giraffe", "rhinoceros", "hippopotamus",
        "mouse", "hamster", "hedgehog", "bat", "bear", "koala", "panda", "kangaroo", "chicken", "rooster",
        "baby-chick", "bird", "penguin", "dove", "eagle", "swan", "owl", "flamingo", "peacock", "parrot", "frog",
        "crocodile", "lizard", "snake", "dragon", "whale", "dolphin", "fish", "tropical-fish", "shark", "octopus",
        "crab", "lobster", "shrimp", "squid", "snail", "butterfly", "bug", "ant", "honeybee", "lady-beetle",
        "spider",
        // vehicles
        "automobile", "taxi", "bus", "police-car", "fire-engine", "ambulance", "tractor", "bicycle", "motorcycle",
        "airplane", "helicopter", "sailboat", "ship", "train", "tram",
        // nature
        "sun", "crescent-moon", "cloud", "rainbow", "snowflake", "umbrella", "fire", "droplet", "deciduous-tree",
        "evergreen-tree", "palm-tree", "cactus", "tulip", "sunflower", "rose", "blossom", "maple-leaf",
        "four-leaf-clover", "mountain", "volcano",
        // home and play
        "closed-book", "pencil", "crayon", "scissors", "key", "door", "window", "bed", "chair", "couch-and-lamp",
        "toilet", "bathtub", "soap", "toothbrush", "teddy-bear", "kite", "yo-yo", "drum", "guitar", "violin",
        "trumpet", "bell", "alarm-clock", "light-bulb", "candle", "wrapped-gift", "teapot", "spoon", "fork-and-knife",
        "cup-with-straw", "basketball", "baseball", "tennis", "top-hat", "crown", "t-shirt", "jeans", "dress", "socks",
        "glasses", "ring",
    ];

    public static int Run(string[] args)
    {
        // Null means the option was not given, which later selects the default places.
        string? jsonArg = null;
        string? outArg = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The ++i takes the option's value along. An option that comes last has no value, so
            // "--out" alone falls through to the usage text and exit code 2.
            if (args[i] == "--emoji-json" && i + 1 < args.Length) jsonArg = args[++i];
            else if (args[i] == "--out" && i + 1 < args.Length) outArg = args[++i];
            else
            {
                Console.Error.WriteLine("usage: baker pictures [--emoji-json PATH] [--out DIR]");
                return 2;
            }
        }
        // The working directory goes first, so a run inside a checkout uses that checkout; the
        // program's own folder is the fallback. Null is still workable when --out is given and the
        // JSON is found without a repository.
        var repo = FindRepo(Directory.GetCurrentDirectory()) ?? FindRepo(AppContext.BaseDirectory);
        var json = FindJson(jsonArg, repo);
        if (json == null)
        {
            Console.Error.WriteLine("pictures: icons.json of @iconify-json/fluent-emoji not found; pass --emoji-json PATH");
            return 1;
        }
        var outDir = outArg ?? (repo != null ? Path.Combine(repo, "content", "pictures") : null);
        if (outDir == null)
        {
            Console.Error.WriteLine("pictures: repository not found; pass --out DIR");
            return 1;
        }
        // Must come before the writes below. It does nothing when the folder exists, and a new
        // folder simply has no needed.txt yet.
        Directory.CreateDirectory(outDir);

        var names = new List<string>();
        // Read from the output folder, so --out also decides which list applies. It holds one name
        // a line; lines are trimmed first, so blank lines and indented # lines are skipped too.
        var neededFile = Path.Combine(outDir, "needed.txt");
        if (File.Exists(neededFile))
            names.AddRange(File.ReadAllLines(neededFile).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')));
        names.AddRange(Decorative);
        names.AddRange(Common);
        // Keeps the first of equal names, in the order needed.txt, Decorative, Common. A name that
        // is in needed.txt and in Common is thus written and counted once.
        var wanted = names.Distinct(StringComparer.Ordinal).ToList();

        // The elements IconSet holds point into this document, so it must stay undisposed until
        // the last ToSvg call.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(json));
        var set = new IconSet(doc.RootElement);
        var written = new List<string>();
        var missing = new List<string>();
        foreach (var name in wanted)
        {
            var svg = set.ToSvg(name);
            if (svg == null)
            {
                missing.Add(name);
                continue;
            }
            // The file carries the name that was asked for, even when an alias led to another
            // icon, so callers can use the name they listed. The encoding writes no byte order
            // mark.
            File.WriteAllText(Path.Combine(outDir, name + ".svg"), svg, new UTF8Encoding(false));
            written.Add(name);
        }
        File.WriteAllText(Path.Combine(outDir, "LICENSE-fluent-emoji.txt"), License, new UTF8Encoding(false));
        // Gets the names written, not those wanted, so the list never credits a picture this run
        // did not produce.
        File.WriteAllText(Path.Combine(outDir, "ATTRIBUTION.md"), Attribution(written), new UTF8Encoding(false));
        foreach (var m in missing) Console.WriteLine("pictures: not in the set: " + m);
        Console.WriteLine($"pictures: wrote {written.Count} pictures to {outDir}, {missing.Count} names not found");
        return 0;
    }

    /// <summary>
    /// Climbs from start to the root of the drive and returns the nearest folder that holds
    /// Quillora.sln, or null when none does.
    /// </summary>
    private static string? FindRepo(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillora.sln"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Collects candidate paths in order of preference and returns the first that exists, or null.
    /// With an argument the default places are not tried, so a mistyped path fails instead of
    /// quietly picking another copy.
    /// </summary>
    private static string? FindJson(string? arg, string? repo)
    {
        const string rel = "node_modules/@iconify-json/fluent-emoji/icons.json";
        var candidates = new List<string>();
        if (arg != null)
        {
            candidates.Add(arg);
            candidates.Add(Path.Combine(arg, "icons.json"));
            candidates.Add(Path.Combine(arg, rel));
        }
        else
        {
            if (repo != null) candidates.Add(Path.Combine(repo, rel));
            candidates.Add(Path.Combine("/tmp", rel));
            // Looks in each folder directly under /tmp for a scratch install. The Exists test is
            // needed because enumerating a folder that is not there throws.
            candidates.AddRange(Directory.Exists("/tmp") ? Directory.EnumerateDirectories("/tmp").Select(d => Path.Combine(d, rel)) : []);
        }
        // File.Exists is false for a folder, which is how a folder argument falls through to the
        // longer paths.
        return candidates.FirstOrDefault(File.Exists);
    }

    private static string Attribution(List<string> names)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Pictures");
        sb.AppendLine();
        sb.AppendLine("The SVG files in this folder are Fluent Emoji by Microsoft Corporation, MIT licence (see");
        sb.AppendLine("`LICENSE-fluent-emoji.txt`), converted from the npm package `@iconify-json/fluent-emoji` " + PackageVersion);
        sb.AppendLine("by `baker pictures`. Each file is the icon's body wrapped in an `<svg>` element, otherwise unchanged.");
        sb.AppendLine();
        sb.AppendLine($"{names.Count} pictures:");
        sb.AppendLine();
        // Sorted by name, so reordering the name lists leaves the attribution unchanged.
        foreach (var n in names.OrderBy(n => n, StringComparer.Ordinal)) sb.AppendLine("- " + n);
        return sb.ToString();
    }

    /// <summary>The icon set's JSON: icons with optional size overrides, and aliases of them.</summary>
    private sealed class IconSet(JsonElement root)
    {
        /// <summary>
        /// Required: a JSON without "icons" throws here, before any picture is written.
        /// </summary>
        private readonly JsonElement icons = root.GetProperty("icons");
        /// <summary>
        /// Null when the set has no aliases; a name that is not an icon is then missing at once.
        /// </summary>
        private readonly JsonElement? aliases = root.TryGetProperty("aliases", out var a) ? a : null;
        /// <summary>
        /// The set's default size, used for icons that carry none of their own; 16 applies when the
        /// set gives none either.
        /// </summary>
        private readonly int width = root.TryGetProperty("width", out var w) ? w.GetInt32() : 16;
        private readonly int height = root.TryGetProperty("height", out var h) ? h.GetInt32() : 16;

        /// <summary>
        /// Finds the icon, through aliases if need be, and wraps its body in an svg element.
        /// Returns null for a name that leads to no icon.
        /// </summary>
        public string? ToSvg(string name)
        {
            var target = name;
            // Follows "parent" from alias to alias until an icon is reached. If a is an alias of b
            // and b is an icon, one hop sets target to b and the loop ends. The limit of 8 stops
            // aliases that point at each other in a circle.
            for (var hops = 0; hops < 8 && !icons.TryGetProperty(target, out _); hops++)
            {
                if (aliases is not { } al || !al.TryGetProperty(target, out var alias) || !alias.TryGetProperty("parent", out var parent)) return null;
                target = parent.GetString() ?? "";
            }
            // Looks again because the loop also ends when the hops run out, with target possibly
            // still not an icon.
            if (!icons.TryGetProperty(target, out var icon)) return null;
            // The body is SVG markup already and goes in unescaped. An icon without one throws.
            var body = icon.GetProperty("body").GetString() ?? "";
            var left = Int(icon, "left", 0);
            var top = Int(icon, "top", 0);
            var w = Int(icon, "width", width);
            var h = Int(icon, "height", height);
            // The xlink prefix is declared here because a body that uses xlink:href would
            // otherwise not be well-formed. With a set size of 32 and no overrides the viewBox is
            // "0 0 32 32".
            return $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{w}\" height=\"{h}\" viewBox=\"{left} {top} {w} {h}\">{body}</svg>\n";
        }

        /// <summary>
        /// The fallback serves both an absent property and a number that is not a whole 32-bit one,
        /// such as 12.5. A value that is not a number at all throws.
        /// </summary>
        private static int Int(JsonElement e, string p, int fallback) => e.TryGetProperty(p, out var v) && v.TryGetInt32(out var i) ? i : fallback;
    }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, and the blank line before
    /// them gives the file its final newline. The text itself asks to be included with copies, so
    /// it is written next to the pictures.
    /// </summary>
    private const string License = """
        Fluent Emoji — MIT License

        Copyright (c) Microsoft Corporation.

        Permission is hereby granted, free of charge, to any person obtaining a copy
        of this software and associated documentation files (the "Software"), to deal
        in the Software without restriction, including without limitation the rights
        to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
        copies of the Software, and to permit persons to whom the Software is
        furnished to do so, subject to the following conditions:

        The above copyright notice and this permission notice shall be included in all
        copies or substantial portions of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
        IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
        FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
        AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
        LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
        OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE
        SOFTWARE.

        """;
}
