/*
 * Links objects into a tree and turns local position, rotation and scale into a world matrix on
 * demand. Changing a local value only marks the matrix stale; the next read of localToWorldMatrix
 * rebuilds it, bringing stale ancestors up to date first. World position comes from that matrix,
 * while world rotation and scale are combined up the parent chain. SetParent changes the parent
 * link, the sibling list and the scene's root list in step.
 */
namespace Quillora.Engine;

/// <summary>
/// Position, rotation (degrees about the view axis, counter-clockwise) and scale of an object, relative to its
/// parent. World values are derived and cached; changing a local value marks the subtree for recomputation.
/// </summary>
public class Transform
{
    private readonly List<Transform> childList = [];
    private Vector2 localPos;
    private float depth;
    private float localRot;
    private Vector2 localScl = Vector2.One;
    private Matrix3x2 localToWorld = Matrix3x2.Identity;
    /// <summary>
    /// Starts true, so the first read computes the matrix. A clean transform has clean ancestors,
    /// which MarkDirty relies on.
    /// </summary>
    private bool worldDirty = true;
    private int version;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public IReadOnlyList<Transform> children => childList;

    public int childCount => childList.Count;

    /// <summary>Increments whenever this transform's world matrix may have changed.</summary>
    public int Version => version;

    public Transform GetChild(int i) => childList[i];

    public virtual Vector2 localPosition
    {
        get => localPos;
        set { if (localPos != value) { localPos = value; MarkDirty(); } }
    }

    /// <summary>Depth, kept for placement records; drawing order comes from sort orders.</summary>
    public float localZ
    {
        get => depth;
        // The matrix does not use depth, so nothing is marked stale.
        set => depth = value;
    }

    public float localRotation
    {
        get => localRot;
        set { if (localRot != value) { localRot = value; MarkDirty(); } }
    }

    public Vector2 localScale
    {
        get => localScl;
        set { if (localScl != value) { localScl = value; MarkDirty(); } }
    }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            if (worldDirty) Recompute();
            return localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on every read. A matrix without an inverse, such as one with a zero scale,
    /// gives identity.
    /// </summary>
    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    public Vector2 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parent == null) { localPosition = value; return; }
            // Undoes Recompute: back through the parent's matrix, then minus the offset added
            // there. With a parent at (10, 0), scale 2 and no offset, world (14, 0) becomes local
            // (2, 0).
            localPosition = Vector2.Transform(value, parent.worldToLocalMatrix) - parent.LocalOriginOffset();
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float rotation
    {
        // Angles are summed without wrapping: 350 under a parent at 20 reads 370.
        get => parent == null ? localRotation : parent.rotation + localRotation;
        set => localRotation = parent == null ? value : value - parent.rotation;
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector2 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector2 right => Mathf.Rotate(Vector2.UnitX, rotation);

    public Vector2 up => Mathf.Rotate(Vector2.UnitY, rotation);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, worldToLocalMatrix);

    /// <summary>
    /// Applies rotation and scale but not translation, as suits directions and sizes.
    /// </summary>
    public Vector2 TransformVector(Vector2 v) => Vector2.TransformNormal(v, localToWorldMatrix);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position, rotation and scale stay where they were.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        // Runs before any change, so a refused move leaves the tree intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{gameObject.name}' under its own child");
        var wasActive = gameObject.activeInHierarchy;
        // World values must be read while the old parent is still linked, since their getters go
        // through it.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var rt = gameObject.runtime;
        if (parent != null) parent.childList.Remove(this);
        else rt.Scenes.RemoveRoot(gameObject);
        parent = newParent;
        if (parent != null)
        {
            parent.childList.Add(this);
            gameObject.scene = parent.gameObject.scene;
        }
        else rt.Scenes.AddRoot(gameObject);
        // Needed even with keepWorld: the setters below skip equal values, yet the matrix now
        // depends on another parent.
        MarkDirty();
        if (keepWorld)
        {
            rotation = worldRot;
            var ps = parent?.lossyScale ?? Vector2.One;
            // Divides out the new parent's scale: world 6 under a parent of 2 gives local 3. A
            // zero parent axis gives 0 instead of dividing by zero.
            localScale = new(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
            position = worldPos;
        }
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) gameObject.PropagateActive(nowActive);
        NotifyParentChanged();
    }

    /// <summary>
    /// Tells this object's components first, then the whole subtree, because an ancestor changed
    /// for them too.
    /// </summary>
    private void NotifyParentChanged()
    {
        var comps = gameObject.Components;
        for (var i = 0; i < comps.Count; i++) comps[i].OnTransformParentChanged();
        for (var i = 0; i < childList.Count; i++) childList[i].NotifyParentChanged();
    }

    internal void RemoveChild(Transform child)
    {
        childList.Remove(child);
        child.parent = null;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.childList.Remove(this);
        // The clamp uses the count after removal: of three children two remain, so index 5 becomes
        // 2, the last place. SetAsLastSibling relies on this.
        parent.childList.Insert(Math.Clamp(index, 0, parent.childList.Count), this);
    }

    public int GetSiblingIndex() => parent?.childList.IndexOf(this) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by "a/b" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first live match at each level is final; a later sibling of the same name is not
            // tried if the rest of the path fails.
            foreach (var c in t.childList) if (c.gameObject.name == part && !c.gameObject.IsDestroying) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Searches the whole subtree, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in childList)
        {
            if (c.gameObject.name == name && !c.gameObject.IsDestroying) return c;
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>Where the children's origin sits in this transform's local space (a rectangle's pivot for UI).</summary>
    internal virtual Vector2 LocalOriginOffset() => Vector2.Zero;

    protected internal void MarkDirty()
    {
        // Already stale means the descendants are stale too, so the walk down can stop here.
        if (worldDirty) { version++; return; }
        worldDirty = true;
        version++;
        for (var i = 0; i < childList.Count; i++) childList[i].MarkDirty();
    }

    private void Recompute()
    {
        var (s, c) = MathF.SinCos(localRot * Mathf.Deg2Rad);
        // Reads the virtual property, not the field, so an override of localPosition reaches the
        // matrix.
        var pos = localPosition + (parent?.LocalOriginOffset() ?? Vector2.Zero);
        // Scales first, then rotates, then moves. With scale (2, 1) and 90 degrees, point (1, 0)
        // goes to (0, 2) plus pos.
        var local = new Matrix3x2(c * localScl.X, s * localScl.X, -s * localScl.Y, c * localScl.Y, pos.X, pos.Y);
        // Vectors multiply from the left, so the local matrix must come before the parent's.
        localToWorld = parent == null ? local : local * parent.localToWorldMatrix;
        worldDirty = false;
    }
}
