using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>One authored layout of the other-apps panel; only the one built for the catalog's app count shows.</summary>
public sealed class OtherAppLayoutView : Component
{
    public int size;
    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        var catalog = gameSettings;
        if (catalog != null) gameObject.SetActive(catalog.otherApps.Length == size);
    }
}
