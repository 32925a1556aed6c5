namespace Quillora.Engine;

/// <summary>
/// Walks the kept and active scene objects in hierarchy order and fills a draw list from their renderers,
/// skipping inactive subtrees and world renderers the camera cannot see. Allocation-free.
/// </summary>
public sealed class DrawCollector
{
    private readonly DrawContext ctx;

    public DrawCollector(Runtime runtime)
    {
        Runtime = runtime;
        List = new DrawList();
        ctx = new DrawContext(runtime, List);
    }

    public Runtime Runtime { get; }

    public DrawList List { get; }

    /// <summary>Rebuilds and sorts the list for the current state of the scene.</summary>
    public DrawList Collect()
    {
        List.Clear();
        var scenes = Runtime.Scenes;
        Walk(scenes.Active.roots);
        Walk(scenes.Persistent.roots);
        List.Sort();
        return List;
    }

    private void Walk(List<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject o)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        var saved = ctx.GroupAlpha;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IGroupAlpha g && c.enabled) ctx.GroupAlpha *= g.Alpha;
        }
        if (ctx.GroupAlpha > 0f)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Renderer r || !r.enabled) continue;
                if (o.transform is not RectTransform && r.CullWorld && !Runtime.Camera.ViewRect.Overlaps(r.bounds)) continue;
                try { r.Collect(ctx); }
                catch (Exception e) { Runtime.ReportException(r, "Collect", e); }
            }
            var ch = o.transform.children;
            for (var i = 0; i < ch.Count; i++) Visit(ch[i].gameObject);
        }
        ctx.GroupAlpha = saved;
    }
}

/// <summary>A component that fades everything under its object (a canvas group).</summary>
public interface IGroupAlpha
{
    float Alpha { get; }
}
