using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillora.App;
using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>
/// One child: a folder of their own in the data folder's profiles folder, holding profile.json (avatar, the name
/// parents gave, the edition), prefs.json (current letter and form, high scores, the parents' settings for this
/// child) and the progress records. Each file is written whole, so a crash leaves the old one or the new one.
/// </summary>
public sealed class ChildProfile
{
    public const string FileName = "profile.json";

    public ChildProfile(int id, string folder, Avatar avatar)
    {
        Id = id;
        Folder = folder;
        Avatar = avatar;
    }

    /// <summary>The profile's number: its folder's name, never reused while the folder exists.</summary>
    public int Id { get; }

    public string Folder { get; }

    public Avatar Avatar { get; set; }

    /// <summary>A name for the parents' page only; the child's screens show the avatar.</summary>
    public string Name { get; set; } = "";

    /// <summary>"farsi", "arabic" or "english"; null until one is chosen for this child.</summary>
    public string? Edition { get; set; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>This child's progress records.</summary>
    public string ProgressDir => Path.Combine(Folder, Progress.ProgressStore.FolderName);

    /// <summary>This child's preferences (prefs.json in the folder).</summary>
    public FilePreferences OpenPreferences() => new(Folder);

    /// <summary>Writes profile.json; false (with a warning) when it could not be.</summary>
    public bool Save()
    {
        var o = new JsonObject
        {
            ["version"] = 1,
            ["avatar"] = Avatar.Key,
            ["name"] = Name,
        };
        if (Edition != null) o["edition"] = Edition;
        return AtomicFile.WriteText(FilePath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Reads the profile in <paramref name="folder"/>; null with <paramref name="problem"/> when it is missing or damaged.</summary>
    public static ChildProfile? Load(int id, string folder, out string? problem)
    {
        problem = null;
        var file = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(file))
            {
                problem = "no " + FileName;
                return null;
            }
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject o)
            {
                problem = FileName + " is not an object";
                return null;
            }
            if (Avatar.Parse(Text(o, "avatar")) is not { } avatar)
            {
                problem = FileName + " names no avatar";
                return null;
            }
            var edition = Text(o, "edition");
            return new ChildProfile(id, folder, avatar)
            {
                Name = Text(o, "name") ?? "",
                Edition = edition != null && Array.IndexOf(GameOptions.Editions, edition) >= 0 ? edition : null,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public override string ToString() => "profile " + Id.ToString(CultureInfo.InvariantCulture) + " (" + Avatar.Key + ")";
}
