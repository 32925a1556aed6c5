using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Menus.Editions;

/// <summary>
/// Plays the first start like a parent, through the real pointer: touches a card, waits for that edition's menu,
/// and opens the picker again for the next cycle. The cards are taken in turn, so three cycles switch to every
/// edition once. One cycle counts when the chosen edition's menu is showing.
/// </summary>
public sealed class EditionPickerAutoplayer : IAutoplayer
{
    /// <summary>Time the picker is given to show before the touch.</summary>
    public const float SettleSeconds = 0.3f;

    private int next;
    private string? waitingFor;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) { }

    public void Tick(AutoplayContext context)
    {
        var rt = context.Runtime;
        var active = rt.Scenes.Active;
        if (waitingFor != null)
        {
            if (active.name != SceneNames.MainScene || rt.Services.Require<AppEnvironment>().Edition != waitingFor) return;
            Completed++;
            waitingFor = null;
            if (Completed < context.Cycles) rt.Scenes.LoadScene(EditionPickerScene.Name);
            return;
        }
        if (active.name != EditionPickerScene.Name || rt.Time.time - active.LoadTime < SettleSeconds) return;
        // A touch while a scene change still covers the screen is lost; touch again until the card is taken.
        if (active.FindFirst<EditionPickerView>() is not { Chosen: null } || rt.Time.time < retryAt) return;
        var cards = active.FindAll<EditionCardView>().ToList();
        if (cards.Count == 0) return;
        var card = cards[next % cards.Count];
        context.Host.TapCanvas(NavigationButtons.CanvasCentre(card));
        retryAt = rt.Time.time + RetrySeconds;
        if (active.FindFirst<EditionPickerView>()?.Chosen == null) return;
        next++;
        waitingFor = card.card.Edition;
    }

    private const float RetrySeconds = 0.5f;
    private float retryAt;
}
