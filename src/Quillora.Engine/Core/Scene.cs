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

    /// <summary>How many pictures <see cref="HoldReady"/> keeps; the oldest make room for new ones.</summary>
    public const int ReadyCapacity = 64;

    private readonly Texture?[] ready = new Texture?[ReadyCapacity];
    private int nextReady;

    /// <summary>
    /// A picture drawn ahead at set-up that the scene will show later (a balloon's colour, the next round's
    /// letters): a window makes its GPU copy before it first shows. The latest <see cref="ReadyCapacity"/> are kept.
    /// </summary>
    /// <remarks>May be called from a worker drawing pictures ahead; the main loop only reads the slots.</remarks>
    public void HoldReady(Sprite? sprite)
    {
        var t = sprite?.Texture;
        if (t == null) return;
        lock (ready)
        {
            if (Array.IndexOf(ready, t) >= 0) return;
            Volatile.Write(ref ready[nextReady], t);
            nextReady = (nextReady + 1) % ReadyCapacity;
        }
    }

    /// <summary>The pictures held ready (see <see cref="HoldReady"/>); empty slots are null.</summary>
    public ReadOnlySpan<Texture?> Ready => ready;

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
