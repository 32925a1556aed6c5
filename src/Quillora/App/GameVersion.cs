using System.Reflection;

namespace Quillora.App;

/// <summary>The game's version as the build stamped it (one number for the executable, the package and its metadata).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0";
}
