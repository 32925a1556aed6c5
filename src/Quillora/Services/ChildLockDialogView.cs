using Quillora.Core;
using Quillora.Core.Localization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The parents' gate: four digits written out as words, to be tapped in order on a number pad. A child who
/// cannot read yet cannot pass it. Every request draws new digits; a wrong fourth digit clears the slots after
/// a short pause, during which taps are ignored, and the same digits are asked again.
/// </summary>
public sealed class ChildLockDialogView : Component
{
    public const int Length = 4;
    public const float WrongPause = 0.5f;

    /// <summary>The four entry slots.</summary>
    public ChildLockInputNumView[] inputNums = [];
    public RtlText? targetText;
    public Button? closeButton;

    /// <summary>The row that holds the slots; it shakes gently while a wrong try waits to be cleared.</summary>
    public RectTransform? slotsRow;

    /// <summary>Pictures of the digits 0 to 9, shared by the pad and the slots.</summary>
    public Sprite[] digits = [];

    /// <summary>The digits to enter.</summary>
    public int[] target = new int[Length];

    /// <summary>The next slot to fill, 0 to 4.</summary>
    public int lastInputIndex;

    public Action<bool>? completionCallback;

    private bool wired;

    /// <summary>How many showings ahead the digits are drawn: a parent who opens the lock again at once still finds them written.</summary>
    public const int DrawnAhead = 2;

    /// <summary>Digits a coming showing asks for and their words as written from <see cref="Catalog"/> (another edition's lock writes its own).</summary>
    private sealed record Drawn(int[] Digits, string? Text, GameSettings? Catalog);

    /// <summary>The digits the run's next locks ask for, drawn when a lock showed; kept by the run, so the lock of a rebuilt menu takes them up.</summary>
    private sealed class NextDigits
    {
        public readonly Queue<Drawn> Queue = new();
    }

    private Queue<Drawn> Next
    {
        get
        {
            if (runtime.Services.Get<NextDigits>() is { } next) return next.Queue;
            next = new NextDigits();
            runtime.Services.Set(next);
            return next.Queue;
        }
    }

    private TimerHandle? clearing;
    private float shakeUntil = -1f;

    public bool IsVisible
    {
        set => gameObject.SetActive(value);
    }

    public bool IsShowing => gameObject.activeSelf;

    private GameSettings gameSettings = null!;
    private SoundManager soundManager = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
        soundManager = Require<SoundManager>();
    }

    protected override void Start() => Wire();

    private void Wire()
    {
        if (wired) return;
        wired = true;
        if (closeButton != null) closeButton.onClick += OnClosePressed;
        var catalog = gameSettings;
        if (targetText != null && catalog != null) EditionFit.Apply(targetText, catalog);
    }

    /// <summary>
    /// Asks for the lock; <paramref name="callback"/> hears true once it is passed, false when it is closed.
    /// With the lock switched off in the catalog it passes at once and nothing is shown.
    /// </summary>
    public void Show(Action<bool>? callback)
    {
        var catalog = gameSettings;
        if (catalog != null && !catalog.enableChildLock)
        {
            callback?.Invoke(true);
            return;
        }
        // A request made while another waits replaces it; the one it replaces hears that it was not passed.
        var previous = completionCallback;
        completionCallback = null;
        previous?.Invoke(false);
        Wire();
        SetupTargetSequence();
        ResetInputNums();
        IsVisible = true;
        completionCallback = callback;
    }

    /// <summary>
    /// Takes four new digits and writes them out as words: the ones drawn when a lock showed before, whose words the
    /// run's worker has written meanwhile, else four drawn now. Then draws digits for the coming showings and has them
    /// written ahead, so a lock opened again does not write its long line of words in the frame it opens.
    /// </summary>
    public void SetupTargetSequence()
    {
        var next = Next;
        var catalog = gameSettings;
        var ahead = next.Count > 0 ? next.Dequeue() : null;
        if (ahead == null) DrawDigits(target);
        else Array.Copy(ahead.Digits, target, Length);
        if (targetText != null && catalog != null) targetText.text = ahead?.Text != null && ahead.Catalog == catalog ? ahead.Text : Words(catalog, target);
        // The answer is the lock: a log anyone can read must not hold it.
        Log.Info("Child lock expected combo: (not logged)");
        while (next.Count < DrawnAhead) next.Enqueue(DrawAhead(catalog));
    }

    private void DrawDigits(int[] into)
    {
        for (var i = 0; i < Length; i++) into[i] = runtime.Random.Range(0, 10);
    }

    private static string Words(GameSettings catalog, int[] digits)
    {
        var words = new string[Length];
        for (var i = 0; i < Length; i++) words[i] = SpellingOf(catalog, digits[i]);
        return string.Join(" - ", words);
    }

    private Drawn DrawAhead(GameSettings? catalog)
    {
        var digits = new int[Length];
        DrawDigits(digits);
        if (targetText == null || catalog == null) return new Drawn(digits, null, null);
        var text = Words(catalog, digits);
        // Keyed here, on the main thread, from the component as it is; the worker only rasterises.
        var key = targetText.KeyFor(text);
        runtime.RunAhead("Writing the lock's next words ahead", () => TextRasterizer.Get(key));
        return new Drawn(digits, text, catalog);
    }

    private static string SpellingOf(GameSettings catalog, int digit)
    {
        foreach (var n in catalog.numberSettings)
            if (n.number == digit && !string.IsNullOrWhiteSpace(n.spelling)) return n.spelling;
        Log.Warning("Child lock: no spelling for " + digit);
        return "?";
    }

    /// <summary>Empties every slot.</summary>
    public void ResetInputNums()
    {
        clearing?.Cancel();
        clearing = null;
        lastInputIndex = 0;
        foreach (var slot in inputNums) slot.Number = -1;
    }

    public void OnButtonClick(int number)
    {
        Log.Info("Input number: " + number);
        // Four filled: either closing or in the pause after a wrong try.
        if (lastInputIndex >= Length || lastInputIndex >= inputNums.Length) return;
        inputNums[lastInputIndex].Number = number;
        lastInputIndex++;
        if (lastInputIndex < Length) return;
        if (IsComplete())
        {
            Log.Info("Child lock combo entered correctly");
            Close(true);
        }
        else
        {
            clearing = Invoke(ResetInputNums, WrongPause);
            shakeUntil = runtime.Time.time + WrongPause;
            soundManager.HandleWrongPlace();
        }
    }

    protected override void Update()
    {
        if (shakeUntil < 0f || slotsRow == null) return;
        var left = shakeUntil - runtime.Time.time;
        var x = left > 0f ? MathF.Sin(left * 60f) * 14f * (left / WrongPause) : 0f;
        slotsRow.anchoredPosition = new System.Numerics.Vector2(x, slotsRow.anchoredPosition.Y);
        if (left <= 0f) shakeUntil = -1f;
    }

    /// <summary>True when every slot holds the target digit at its place.</summary>
    public bool IsComplete()
    {
        if (inputNums.Length < Length) return false;
        for (var i = 0; i < Length; i++)
            if (inputNums[i].Number != target[i]) return false;
        return true;
    }

    public void OnClosePressed()
    {
        soundManager.HandleButtonPress();
        Close(false);
    }

    /// <summary>Hides the lock and tells the waiting caller, once.</summary>
    public void Close(bool success)
    {
        clearing?.Cancel();
        clearing = null;
        IsVisible = false;
        var callback = completionCallback;
        completionCallback = null;
        callback?.Invoke(success);
    }

    protected override void OnDestroy()
    {
        if (wired && closeButton != null) closeButton.onClick -= OnClosePressed;
    }
}
