using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Progress;

/// <summary>
/// A gentle, breathing glow behind the way to the child's next letter: on the main menu behind the cabin of its
/// form, in the letter grid behind its card. Placed once the scene's parts have started; nothing else changes, so
/// a child who goes elsewhere is never held back.
/// </summary>
public sealed class NextLetterGlow : Component
{
    public const float CabinGlowSize = 4.4f;
    public const float CardGlowSize = 400f;

    private GameSettings catalog = null!;
    private ProgressRecorder recorder = null!;
    private bool placed;

    /// <summary>What glows; null until placed (or when the record gives nothing).</summary>
    public (Letter Letter, LetterMode Form)? Next { get; private set; }

    /// <summary>The glow made; null until placed.</summary>
    public GameObject? Glow { get; private set; }

    protected override void Awake()
    {
        catalog = Require<GameSettings>();
        recorder = Require<ProgressRecorder>();
    }

    protected override void Update()
    {
        if (placed) return;
        placed = true;
        enabled = false;
        Next = NextLetter.Choose(recorder.Record, catalog.GetAlphabetLetters(), recorder.today().DayNumber);
        if (Next is not { } next) return;
        var scene = runtime.Scenes.Active;
        var cabin = scene.FindAll<CabinView>().FirstOrDefault(c => c.index == (next.Form == LetterMode.BEGINNING ? 1 : 0));
        if (cabin != null)
        {
            // Under the gondola, turning with it.
            var glow = MenuUi.WorldSprite(runtime, "NextLetterGlow", cabin.transform, MainScene.CabinBoxOffset, Shapes.GlowDot(256, Palette.Sun), -1);
            Glow = glow.gameObject;
            Glow.AddComponent(new HaloPulse { amount = 0.08f, period = 2f, scale = CabinGlowSize / glow.sprite!.WorldSize.X });
        }
        var card = scene.FindAll<LetterSelectionView>().FirstOrDefault(v => v.letter == next.Letter && v.gameObject.activeInHierarchy && v.button != null);
        if (card != null)
        {
            var glow = MenuUi.Picture("NextLetterGlow", card.transform.parent!, new(0.5f, 0.5f), card.gameObject.rectTransform!.anchoredPosition,
                new(CardGlowSize, CardGlowSize), Shapes.GlowDot((int)CardGlowSize, Palette.Sun), 9);
            Glow = glow.gameObject;
            Glow.AddComponent(new HaloPulse { amount = 0.08f, period = 2f });
        }
        Log.Info("Next letter: " + next.Letter + " " + next.Form + (Glow == null ? " (nothing to light)" : ""));
    }
}
