using Quillora.ContentBaker.Sounds;

switch (args.Length > 0 ? args[0] : "")
{
    case "sounds": return SoundsCommand.Run(args[1..]);
    default:
        Console.Error.WriteLine("usage: Quillora.ContentBaker <command> [options]; commands: sounds");
        return 2;
}
