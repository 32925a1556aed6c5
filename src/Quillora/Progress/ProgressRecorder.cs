using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Progress;

/// <summary>
/// Keeps what the child has learnt in this edition: lives on the application root, reads the record file when first
/// asked, and appends a line for each traced letter, recognition round, joined dot and built word, and for the
/// minutes played. Scenes report with one call each, through the run's <see cref="ProgressRecorder"/> service, resolved when they wake.
/// </summary>
public sealed class ProgressRecorder : Component
{
    /// <summary>Play time is written at least this often (seconds of play), and at each finished activity.</summary>
    public const float TimeFlushPeriod = 60f;

    /// <summary>Play counts only in activity scenes, and stops counting when nothing was touched for this long.</summary>
    public const float IdleAfter = 45f;

    /// <summary>
    /// The longest frame counted in full: an unfocused window steps only a few times a second and that is still play;
    /// a longer gap (the machine asleep) counts this much.
    /// </summary>
    public const float LongestCountedFrame = 1f;

    /// <summary>The file store; set when the root is built (none in a bare test: the record then stays in memory).</summary>
    public ProgressStore? store;

    /// <summary>Today's date; the local calendar unless a test gives one. Only the day is recorded.</summary>
    public Func<DateOnly> today = static () => DateOnly.FromDateTime(DateTime.Now);

    private ProgressRecord? record;
    private float unsavedSeconds;
    private float idleSeconds;
    private Scene? countedScene;
    private bool sceneIsActivity;

    // Picks of the activity in progress, per target letter, written as rounds when it is done.
    private readonly Dictionary<Letter, (int Right, int Wrong)> openRounds = [];
    private readonly List<Letter> roundOrder = [];
    private readonly Dictionary<Letter, int> openDots = [];
    private readonly List<Letter> dotOrder = [];

    // Lines formatted but not yet in the file; filled while a flush is batched.
    private readonly List<string> unwritten = [];
    private bool batching;

    /// <summary>The record so far (read from the file the first time).</summary>
    public ProgressRecord Record
    {
        get
        {
            if (record != null) return record;
            record = store?.Load() ?? new ProgressRecord();
            store?.CompactIfLarge(record);
            return record;
        }
    }

    /// <summary>Installs a recorder on the root object, writing to this run's data folder.</summary>
    public static ProgressRecorder Install(GameObject root, AppEnvironment env)
    {
        var store = new ProgressStore(env.ProgressDir, env.Edition) { KeepsNothing = env.KeepsNothing };
        return root.AddComponent(new ProgressRecorder { store = store });
    }

    private int Day => today().DayNumber;

    /// <summary>The child traced the whole letter in this form; stalls: times the hand had to help; restarts: times it began again.</summary>
    public void Traced(Letter letter, LetterMode form, int stalls, int restarts)
    {
        var day = Day;
        Record.Get(letter).AddTrace(form, stalls, restarts, day);
        Write(ProgressRecord.FormatLine(ProgressRecord.TraceKind, day, w =>
        {
            w.WriteString("l", letter.ToString());
            w.WriteString("f", form.ToString());
            w.WriteNumber("stalls", stalls);
            w.WriteNumber("restarts", restarts);
        }));
    }

    /// <summary>
    /// A pick in a recognition game while <paramref name="target"/> is the letter to find: right when the child took
    /// it, wrong when they took another. The picks of one activity make one round, written when it is done.
    /// </summary>
    public void Picked(Letter target, bool right)
    {
        if (!openRounds.TryGetValue(target, out var r)) roundOrder.Add(target);
        openRounds[target] = right ? (r.Right + 1, r.Wrong) : (r.Right, r.Wrong + 1);
        idleSeconds = 0f;
    }

    /// <summary>The child joined a dot that carries this letter; an activity's dots are written as one line a letter when it is done.</summary>
    public void Joined(Letter letter)
    {
        if (!openDots.TryGetValue(letter, out var n)) dotOrder.Add(letter);
        openDots[letter] = n + 1;
        idleSeconds = 0f;
    }

    /// <summary>The child built a word from this letter's samples.</summary>
    public void WordBuilt(Letter letter)
    {
        var day = Day;
        Record.Get(letter).AddWords(1, day);
        Write(ProgressRecord.FormatLine(ProgressRecord.WordKind, day, w =>
        {
            w.WriteString("l", letter.ToString());
            w.WriteNumber("n", 1);
        }));
    }

    /// <summary>An activity is complete: its picks become rounds and the time played so far is written.</summary>
    public void HandleActivityDone() => FlushAll();

    /// <summary>Forgets the whole record of this edition, in memory and on disk.</summary>
    public bool Clear()
    {
        openRounds.Clear();
        roundOrder.Clear();
        openDots.Clear();
        dotOrder.Clear();
        unsavedSeconds = 0f;
        Record.Clear();
        return store?.Delete() ?? true;
    }

    protected override void Update()
    {
        // Menus and the parents' pages are not play; looked up once per scene.
        var scene = runtime.Scenes.Active;
        if (scene != countedScene)
        {
            countedScene = scene;
            sceneIsActivity = scene.FindFirst<Scenes.SceneState>() != null;
            idleSeconds = 0f;
        }
        if (!sceneIsActivity) return;
        var input = runtime.Input;
        if (input.PointerDown || input.PointerPressedThisFrame) idleSeconds = 0f;
        else idleSeconds += runtime.Time.unscaledDeltaTime;
        if (idleSeconds > IdleAfter) return;
        unsavedSeconds += Math.Min(runtime.Time.unscaledDeltaTime, LongestCountedFrame);
        if (unsavedSeconds >= TimeFlushPeriod) FlushTime();
    }

    protected override void OnDestroy()
    {
        FlushAll();
    }

    private void FlushRounds()
    {
        var day = Day;
        foreach (var letter in dotOrder)
        {
            var n = openDots[letter];
            Record.Get(letter).AddDots(n, day);
            Write(ProgressRecord.FormatLine(ProgressRecord.DotsKind, day, w =>
            {
                w.WriteString("l", letter.ToString());
                w.WriteNumber("n", n);
            }));
        }
        openDots.Clear();
        dotOrder.Clear();
        if (roundOrder.Count == 0) return;
        foreach (var letter in roundOrder)
        {
            var (right, wrong) = openRounds[letter];
            Record.Get(letter).AddRound(right, wrong, day);
            Write(ProgressRecord.FormatLine(ProgressRecord.RoundKind, day, w =>
            {
                w.WriteString("l", letter.ToString());
                w.WriteNumber("right", right);
                w.WriteNumber("wrong", wrong);
            }));
        }
        openRounds.Clear();
        roundOrder.Clear();
    }

    private void FlushTime()
    {
        if (unsavedSeconds < 1f) return;
        var day = Day;
        var seconds = MathF.Round(unsavedSeconds, 1);
        unsavedSeconds = 0f;
        Record.AddSeconds(day, seconds);
        Write(ProgressRecord.FormatLine(ProgressRecord.TimeKind, day, w => w.WriteNumber("s", seconds)));
    }

    private void Write(string line)
    {
        if (store == null) return;
        unwritten.Add(line);
        if (!batching) WriteOut();
    }

    private void WriteOut()
    {
        if (store == null || unwritten.Count == 0) return;
        store.Append(unwritten);
        unwritten.Clear();
        if (store.Length > ProgressStore.CompactAt) store.CompactIfLarge(Record);
    }

    /// <summary>
    /// Flushes the open rounds and the time in one write: a round that counted many letters (the dots of a drawing)
    /// would otherwise open, write and flush the file once a letter, in the frame the round ends.
    /// </summary>
    private void FlushAll()
    {
        batching = true;
        try
        {
            FlushRounds();
            FlushTime();
        }
        finally
        {
            batching = false;
            WriteOut();
        }
    }
}
