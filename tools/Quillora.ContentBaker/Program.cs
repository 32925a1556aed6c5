using Quillora.ContentBaker;

// baker <command> [args]: one line per command, each command in its own file.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: baker <command> [args]\ncommands: pictures");
    return 2;
}
var rest = args[1..];
switch (args[0])
{
    case "pictures": return PicturesCommand.Run(rest);
    default:
        Console.Error.WriteLine("baker: unknown command '" + args[0] + "'");
        return 2;
}
