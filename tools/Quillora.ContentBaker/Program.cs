/*
 * Dispatches a command line to one baker command: the first argument is matched exactly, case
 * included, and the value returned by that command's Run becomes the process exit code, while a
 * missing or unknown command prints to standard error and exits with 2.
 */
using Quillora.ContentBaker.Sounds;
using Quillora.ContentBaker;
using Quillora.ContentBaker.Tracing;

// baker <command> [args]: one line per command, each command in its own file.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: baker <command> [args]\ncommands: voices, validate, pictures, words, sounds, templates, drawing, icon, letters, faces, rendered");
    return 2;
}
// Safe to slice here because the empty case has already returned; a command given alone gets an
// empty array.
var rest = args[1..];
return args[0] switch
{
    "voices" => VoicesCommand.Run(rest),
    "validate" => ValidateCommand.Run(rest),
    "pictures" => PicturesCommand.Run(rest),
    "words" => WordsCommand.Run(rest),
    "sounds" => SoundsCommand.Run(rest),
    "templates" => TemplatesCommand.Run(rest),
    "drawing" => Quillora.ContentBaker.Drawing.DrawingCommand.Run(rest),
    "icon" => IconCommand.Run(rest),
    "letters" => LettersCommand.Run(rest),
    "faces" => FacesCommand.Run(rest),
    "rendered" => RenderedCommand.Run(rest),
    _ => Unknown(args[0]),
};

static int Unknown(string command)
{
    Console.Error.WriteLine("baker: unknown command '" + command + "'");
    return 2;
}
