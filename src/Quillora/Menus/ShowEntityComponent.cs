using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Shows or hides <see cref="target"/> by one of the catalog's switches, named by <see cref="key"/>.</summary>
public sealed class ShowEntityComponent : Component
{
    public GameObject? target;
    public string key = "";
    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        var catalog = gameSettings;
        if (catalog == null || target == null) return;
        if (catalog.TryGetBoolSetting(key, out var on)) target.SetActive(on);
        else Log.Error("ShowEntityComponent: the catalog has no switch named '" + key + "'");
    }
}
