using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>One authored layout of the other-apps panel; only the one built for the catalog's app count shows.</summary>
public sealed class OtherAppLayoutView : Component
{
    public int size;

    protected override void Awake()
    {
        var catalog = MenuUi.Catalog(runtime);
        if (catalog != null) gameObject.SetActive(catalog.otherApps.Length == size);
    }
}
