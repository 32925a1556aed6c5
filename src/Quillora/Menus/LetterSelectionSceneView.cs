using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>The letter selection scene: its header and the start of a new scene for analytics.</summary>
public sealed class LetterSelectionSceneView : Component
{
    private AnalyticsManager analyticsManager = null!;

    protected override void Awake()
    {
        analyticsManager = Require<AnalyticsManager>();
    }

    public RtlText? headerText;

    protected override void Start()
    {
        var catalog = MenuUi.Catalog(runtime);
        if (catalog != null && headerText != null)
        {
            Core.Localization.EditionFit.Apply(headerText, catalog);
            headerText.text = catalog.letterSelectionText;
        }
        analyticsManager.HandleSceneStart();
    }
}
