namespace Quillora.Engine;

/// <summary>A loaded scene: its root objects and when it was loaded.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name, float loadTime)
    {
        this.name = name;
        LoadTime = loadTime;
    }

    public string name { get; }

    /// <summary>Runtime time at which the scene was loaded.</summary>
    public float LoadTime { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Finds a root object by name, or an object by "root/child" path.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.name != head || r.IsDestroying) continue;
            return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>Every component of type T under the scene's roots.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => name;
}
