using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>
/// A game's next view (a picture's dots, a letter's points) made a step a frame under an inactive holder while the
/// child plays this round, so the round change moves it into place instead of making some hundred objects in one
/// frame. The steps yield null while they work and the finished view last.
/// </summary>
public sealed class MadeAhead<TView> where TView : Component
{
    private readonly Component owner;
    private readonly string holderName;
    private GameObject? holder;
    private IEnumerator<TView?>? steps;
    private object? key;

    /// <summary>The owner's coroutine that runs the steps; stopped when the view is taken or dropped.</summary>
    public Coroutine? Making { get; set; }

    public MadeAhead(Component owner, string holderName)
    {
        this.owner = owner;
        this.holderName = holderName;
    }

    /// <summary>Begins a new view for <paramref name="forKey"/> (what a round must match to take it); returns its steps.</summary>
    public IEnumerator<TView?> Begin(object forKey, Transform parent, Func<Transform, IEnumerator<TView?>> build)
    {
        if (holder == null)
        {
            holder = new GameObject(owner.gameObject.runtime, holderName, parent);
            holder.SetActive(false);
        }
        key = forKey;
        steps = build(holder.transform);
        return steps;
    }

    /// <summary>The view made for <paramref name="forKey"/>, finished now if need be and moved into the container; null (and whatever was made dropped) when it was made for another.</summary>
    public TView? Take(object forKey, Transform container)
    {
        if (steps == null || !Equals(key, forKey))
        {
            Drop();
            return null;
        }
        owner.StopCoroutine(Making);
        Making = null;
        var taken = steps;
        steps = null;
        key = null;
        while (taken.Current == null && taken.MoveNext()) { }
        var view = taken.Current;
        taken.Dispose();
        view?.transform.SetParent(container, false);
        return view;
    }

    /// <summary>Stops making and destroys what was made.</summary>
    public void Drop()
    {
        owner.StopCoroutine(Making);
        Making = null;
        steps?.Dispose();
        steps = null;
        key = null;
        if (holder == null) return;
        for (var i = holder.transform.childCount - 1; i >= 0; i--) Component.Destroy(holder.transform.GetChild(i).gameObject);
    }

    /// <summary>The view's root while it is made and not yet taken (null when none is).</summary>
    public GameObject? Root => holder != null && holder.transform.childCount > 0 ? holder.transform.GetChild(0).gameObject : null;
}
