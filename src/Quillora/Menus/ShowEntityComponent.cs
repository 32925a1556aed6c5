using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Shows or hides <see cref="target"/> by one of the catalog's switches, named by <see cref="key"/>.</summary>
public sealed class ShowEntityComponent : Component
{
    public GameObject? target;
    public string key = "";

    protected override void Awake()
    {
        var catalog = MenuUi.Catalog(runtime);
        if (catalog == null || target == null) return;
        if (catalog.TryGetBoolSetting(key, out var on)) target.SetActive(on);
        else Log.Error("ShowEntityComponent: the catalog has no switch named '" + key + "'");
    }
}
