namespace Quillora.Engine;

/// <summary>
/// Walks the kept and active scene objects in hierarchy order and fills a draw list from their renderers,
/// skipping inactive subtrees and world renderers the camera cannot see. Allocation-free.
/// </summary>
public sealed class DrawCollector
{
    private DrawContext ctx;
    private DrawContext aheadCtx;

    public DrawCollector(Runtime runtime)
    {
        Runtime = runtime;
        List = new DrawList();
        Ahead = new DrawList();
        ctx = new DrawContext(runtime, List);
        aheadCtx = new DrawContext(runtime, Ahead) { Ahead = Ahead };
    }

    public Runtime Runtime { get; }

    public DrawList List { get; }

    /// <summary>
    /// When set, what active renderers would draw but for being outside the view or faded to nothing goes to
    /// <see cref="Ahead"/>, with the plain pictures of switched-off renderers and objects and those the scene holds
    /// ready (<see cref="Scene.HoldReady"/>): pieces waiting below the screen, about to fade in or pooled. A window
    /// makes their GPU copies before they first show, so their first visible frame allocates nothing.
    /// </summary>
    public bool CollectsAhead
    {
        get => ctx.Ahead != null;
        set
        {
            ctx = new DrawContext(Runtime, List) { Ahead = value ? Ahead : null };
            aheadCtx = new DrawContext(Runtime, Ahead) { Ahead = Ahead };
        }
    }

    /// <summary>Items of renderers about to be seen (see <see cref="CollectsAhead"/>); never drawn, unsorted.</summary>
    public DrawList Ahead { get; }

    /// <summary>Rebuilds and sorts the list for the current state of the scene.</summary>
    public DrawList Collect()
    {
        List.Clear();
        Ahead.Clear();
        var scenes = Runtime.Scenes;
        Walk(scenes.Active.roots);
        Walk(scenes.Persistent.roots);
        if (CollectsAhead)
        {
            foreach (var t in scenes.Active.Ready)
                if (t != null) Ahead.AddWaiting(t);
        }
        List.Sort();
        return List;
    }

    private void Walk(List<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (!o.activeSelf)
        {
            if (CollectsAhead) WaitAhead(o);
            return;
        }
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
                if (comps[i] is not Renderer r) continue;
                if (!r.enabled)
                {
                    if (CollectsAhead && r.WaitingTexture is { } waiting) Ahead.AddWaiting(waiting);
                    continue;
                }
                if (o.transform is not RectTransform && r.CullWorld && !Runtime.Camera.ViewRect.Overlaps(r.bounds))
                {
                    if (CollectsAhead) CollectAhead(r);
                    continue;
                }
                try { r.Collect(ctx); }
                catch (Exception e) { Runtime.ReportException(r, "Collect", e); }
            }
            var ch = o.transform.children;
            for (var i = 0; i < ch.Count; i++) Visit(ch[i].gameObject);
        }
        else if (CollectsAhead) VisitAhead(o);
        ctx.GroupAlpha = saved;
    }

    /// <summary>A subtree faded to nothing: all it would draw goes to <see cref="Ahead"/>.</summary>
    private void VisitAhead(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (!o.activeSelf)
        {
            WaitAhead(o);
            return;
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r) continue;
            if (r.enabled) CollectAhead(r);
            else if (r.WaitingTexture is { } waiting) Ahead.AddWaiting(waiting);
        }
        var ch = o.transform.children;
        for (var i = 0; i < ch.Count; i++) VisitAhead(ch[i].gameObject);
    }

    /// <summary>A switched-off subtree (a pool of cards, a dialog): only the plain pictures it will show go to <see cref="Ahead"/>.</summary>
    private void WaitAhead(GameObject o)
    {
        if (o.IsDestroyed) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.WaitingTexture is { } waiting) Ahead.AddWaiting(waiting);
        var ch = o.transform.children;
        for (var i = 0; i < ch.Count; i++) WaitAhead(ch[i].gameObject);
    }

    private void CollectAhead(Renderer r)
    {
        try { r.Collect(aheadCtx); }
        catch (Exception e) { Runtime.ReportException(r, "Collect", e); }
    }
}

/// <summary>A component that fades everything under its object (a canvas group).</summary>
public interface IGroupAlpha
{
    float Alpha { get; }
}
