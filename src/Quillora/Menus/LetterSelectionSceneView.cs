/*
 * Fills the letter scene's header from the game settings and then reports the scene start, using
 * the two services that Awake looks up before Start needs them.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Menus;

/// <summary>The letter selection scene: its header and the start of a new scene for analytics.</summary>
public sealed class LetterSelectionSceneView : Component
{
    public RtlText? headerText;

    private AnalyticsManager analyticsManager = null!;
    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        analyticsManager = Require<AnalyticsManager>();
    }

    protected override void Start()
    {
        var catalog = gameSettings;
        // Without a header only the text is skipped; the scene start below is still reported,
        // because that call stands outside this check.
        if (catalog != null && headerText != null)
        {
            Core.Localization.EditionFit.Apply(headerText, catalog);
            headerText.text = catalog.letterSelectionText;
        }
        analyticsManager.HandleSceneStart();
    }
}
