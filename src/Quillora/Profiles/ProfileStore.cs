using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillora.App;
using Quillora.Engine;

namespace Quillora.Profiles;

/// <summary>
/// The children of this install: <c>profiles/N/</c> in the data folder, one folder per child, and
/// <c>profiles/profiles.json</c>, which names the child who played last. A folder that cannot be read is moved to
/// <c>profiles/set-aside/</c> with a warning and the others load as if it were not there; a deleted child's folder
/// goes to <c>profiles/deleted/</c>, so a slip of the parent's finger loses nothing.
/// </summary>
public sealed class ProfileStore
{
    public const string FolderName = "profiles";
    public const string IndexName = "profiles.json";
    public const string SetAsideName = "set-aside";
    public const string DeletedName = "deleted";

    /// <summary>The avatars screen is laid out for this many children; parents may add more, up to <see cref="Limit"/>.</summary>
    public const int MaxChildren = 8;

    /// <summary>The most children one install holds: the avatars screen then shows three rows of smaller cards.</summary>
    public const int Limit = 12;

    /// <summary>The names an install from before profiles gives its files once they are copied into the first child.</summary>
    public const string OldSuffix = ".before-profiles";

    private readonly List<ChildProfile> children = [];

    public ProfileStore(DataPaths paths)
    {
        Paths = paths;
        Root = Path.Combine(paths.DataDir, FolderName);
    }

    public DataPaths Paths { get; }

    public string Root { get; }

    public string IndexPath => Path.Combine(Root, IndexName);

    /// <summary>The children in the order they were added.</summary>
    public IReadOnlyList<ChildProfile> Children => children;

    /// <summary>The folders set aside by the last <see cref="Load"/>.</summary>
    public List<string> SetAside { get; } = [];

    /// <summary>The child who played last (the first child when the index names none that exists).</summary>
    public ChildProfile? Current { get; private set; }

    /// <summary>The child numbered <paramref name="id"/>; null when there is none.</summary>
    public ChildProfile? Find(int id) => children.Find(c => c.Id == id);

    /// <summary>
    /// Opens the store as a run needs it: reads every child (setting damaged ones aside), moves the data of an
    /// install from before profiles into the first child, and makes a first child when there is none. A run that
    /// keeps nothing (<paramref name="keepsNothing"/>) only reads: with no child on disk it plays on the old files.
    /// </summary>
    public static ProfileStore Open(DataPaths paths, bool keepsNothing = false)
    {
        var store = new ProfileStore(paths);
        store.Load();
        if (keepsNothing) return store;
        if (store.children.Count == 0 && !File.Exists(store.IndexPath) && store.HasOldLayout()) store.MigrateOldLayout();
        if (store.children.Count == 0) store.Add(new Avatar(0, 0), null);
        return store;
    }

    /// <summary>Reads every child folder; a damaged one is set aside alone.</summary>
    public void Load()
    {
        children.Clear();
        SetAside.Clear();
        Current = null;
        if (!Directory.Exists(Root)) return;
        var ids = new List<int>();
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Root))
                if (ParseId(Path.GetFileName(dir)) is int id) ids.Add(id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Profiles: the folder " + Root + " could not be read: " + e.Message);
            return;
        }
        ids.Sort();
        foreach (var id in ids)
        {
            var folder = Path.Combine(Root, id.ToString(CultureInfo.InvariantCulture));
            if (new DirectoryInfo(folder).LinkTarget != null)
            {
                Log.Warning("Profiles: " + folder + " is a link; not read");
                continue;
            }
            var child = ChildProfile.Load(id, folder, out var problem);
            if (child != null) children.Add(child);
            else SetAsideFolder(folder, id, problem ?? "unreadable");
        }
        var current = ReadCurrent();
        Current = children.Find(c => c.Id == current) ?? (children.Count > 0 ? children[0] : null);
    }

    private void SetAsideFolder(string folder, int id, string problem)
    {
        var to = Unique(Path.Combine(Root, SetAsideName), id.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            Directory.Move(folder, to);
            SetAside.Add(to);
            Log.Warning("Profiles: profile " + id + " is damaged (" + problem + "); set aside in " + to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Profiles: profile " + id + " is damaged (" + problem + ") and could not be set aside: " + e.Message);
        }
    }

    /// <summary>Adds a child with <paramref name="avatar"/>; the folder appears whole or not at all. Null when it could not be written.</summary>
    public ChildProfile? Add(Avatar avatar, string? edition, string name = "")
    {
        if (children.Count >= Limit)
        {
            Log.Warning("Profiles: this install already has " + Limit + " children; no more are added");
            return null;
        }
        var id = NextId();
        var folder = Path.Combine(Root, id.ToString(CultureInfo.InvariantCulture));
        var child = MakeFolder(id, folder, avatar, edition, name, null);
        if (child == null) return null;
        children.Add(child);
        Current ??= child;
        Log.Info("Profiles: added " + child);
        return child;
    }

    /// <summary>
    /// Builds the folder under a temporary name, lets <paramref name="fill"/> put files in it, then renames it
    /// into place, so a crash never leaves a half-made child.
    /// </summary>
    private ChildProfile? MakeFolder(int id, string folder, Avatar avatar, string? edition, string name, Action<string>? fill)
    {
        var building = folder + ".new";
        try
        {
            if (Directory.Exists(building)) Directory.Delete(building, true);
            Directory.CreateDirectory(building);
            fill?.Invoke(building);
            var draft = new ChildProfile(id, building, avatar) { Edition = edition, Name = name };
            if (!draft.Save()) return null;
            Directory.Move(building, folder);
            return new ChildProfile(id, folder, avatar) { Edition = edition, Name = name };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Profiles: profile " + id + " could not be made in " + folder + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Moves the child's folder to the deleted folder; the last child cannot be deleted. False when nothing was deleted.</summary>
    public bool Delete(ChildProfile child)
    {
        if (children.Count <= 1 || !children.Contains(child)) return false;
        var to = Unique(Path.Combine(Root, DeletedName), child.Id.ToString(CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            Directory.Move(child.Folder, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Profiles: " + child + " could not be deleted: " + e.Message);
            return false;
        }
        children.Remove(child);
        Log.Info("Profiles: " + child + " deleted; kept in " + to);
        if (Current == child) SetCurrent(children[0]);
        return true;
    }

    /// <summary>Makes <paramref name="child"/> the one who plays (and the one the next start opens with).</summary>
    public bool SetCurrent(ChildProfile child)
    {
        Current = child;
        var o = new JsonObject { ["current"] = child.Id };
        return AtomicFile.WriteText(IndexPath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Forgets <paramref name="child"/>'s preferences and progress records (the command line's --reset-progress).</summary>
    public static bool Reset(ChildProfile child)
    {
        var prefs = child.OpenPreferences();
        prefs.DeleteAll();
        var ok = prefs.Save();
        try
        {
            if (Directory.Exists(child.ProgressDir))
                foreach (var f in Directory.EnumerateFiles(child.ProgressDir, "*.jsonl*")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Progress records of " + child + " could not be cleared: " + e.Message);
            ok = false;
        }
        if (ok) Log.Info("Progress reset for " + child);
        return ok;
    }

    /// <summary>True when the data folder holds preferences or progress records from before profiles.</summary>
    public bool HasOldLayout()
    {
        try
        {
            return File.Exists(Paths.PreferencesFile)
                || (Directory.Exists(Paths.ProgressDir) && Directory.EnumerateFiles(Paths.ProgressDir, "*" + Progress.ProgressStore.Extension).Any());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Copies the preferences, the progress records and the edition of an install from before profiles into the
    /// first child, then renames the old files with <see cref="OldSuffix"/> so it happens once. The old files stay
    /// where they were until the child's folder is complete.
    /// </summary>
    public ChildProfile? MigrateOldLayout()
    {
        var edition = GameApp.EditionFromSettingsFile(Paths.ConfigDir);
        var oldPrefs = Paths.PreferencesFile;
        var oldProgress = Paths.ProgressDir;
        var child = MakeFolder(NextId(), Path.Combine(Root, NextId().ToString(CultureInfo.InvariantCulture)), new Avatar(0, 0), edition, "", folder =>
        {
            if (File.Exists(oldPrefs)) File.Copy(oldPrefs, Path.Combine(folder, FilePreferences.FileName));
            if (!Directory.Exists(oldProgress)) return;
            var to = Path.Combine(folder, Progress.ProgressStore.FolderName);
            Directory.CreateDirectory(to);
            foreach (var f in Directory.EnumerateFiles(oldProgress, "*" + Progress.ProgressStore.Extension))
                if (new FileInfo(f).LinkTarget == null) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        });
        if (child == null)
        {
            Log.Warning("Profiles: the saved data could not be moved into a profile; it stays where it is");
            return null;
        }
        children.Add(child);
        SetCurrent(child);
        try
        {
            if (File.Exists(oldPrefs)) File.Move(oldPrefs, oldPrefs + OldSuffix, overwrite: true);
            if (Directory.Exists(oldProgress) && !Directory.Exists(oldProgress + OldSuffix)) Directory.Move(oldProgress, oldProgress + OldSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The child has the data; the index keeps this from running again.
            Log.Warning("Profiles: the old files could not be renamed: " + e.Message);
        }
        Log.Info("Profiles: saved data moved into " + child);
        return child;
    }

    private int? ReadCurrent()
    {
        try
        {
            if (!File.Exists(IndexPath)) return null;
            return JsonNode.Parse(File.ReadAllText(IndexPath)) is JsonObject o && o["current"] is JsonValue v && v.TryGetValue<int>(out var id) ? id : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning("Profiles: " + IndexName + " could not be read (" + e.Message + "); starting with the first child");
            return null;
        }
    }

    // Numbers are never reused while a folder of that number exists anywhere under profiles, set aside and deleted included.
    private int NextId()
    {
        var max = 0;
        foreach (var c in children) max = Math.Max(max, c.Id);
        foreach (var sub in new[] { Root, Path.Combine(Root, SetAsideName), Path.Combine(Root, DeletedName) })
        {
            if (!Directory.Exists(sub)) continue;
            foreach (var d in Directory.EnumerateDirectories(sub))
            {
                var name = Path.GetFileName(d);
                var dash = name.IndexOf('-');
                var dot = name.IndexOf('.');
                var cut = dash > 0 ? dash : dot > 0 ? dot : name.Length;
                if (ParseId(name[..cut]) is int id) max = Math.Max(max, id);
            }
        }
        return max + 1;
    }

    private static int? ParseId(string name) =>
        name.Length is > 0 and < 6 && name.All(char.IsAsciiDigit) && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;

    private static string Unique(string folder, string stem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + "-" + stamp);
        for (var n = 2; Directory.Exists(path) || File.Exists(path); n++) path = Path.Combine(folder, stem + "-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        return path;
    }
}
