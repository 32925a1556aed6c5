using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Recognition;

/// <summary>
/// One dot of a dot-to-dot picture, with its letter label and the crayon line back to the previous dot. The dots
/// form a ring; only the READY dot feels the finger, so the outline can only be drawn in alphabet order.
/// </summary>
public sealed class DrawingScenePointView : Component
{
    public enum Status
    {
        PENDING = 0,
        READY = 1,
        DONE = 2,
    }

    /// <summary>Seconds per pulse of the dot to reach next.</summary>
    private const float PulsePeriod = 0.9f;

    /// <summary>Below this the flying dot counts as home.</summary>
    private const float HomeEpsilon = 0.0001f;

    public Collider2D? collider;
    public SpriteRenderer? debugRenderer;
    public SpriteRenderer? letterRenderer;
    public SpriteRenderer? dotRenderer;
    public float letterDistance = 0.6f;
    public LineRenderer? lineRenderer;

    /// <summary>The lighter stripe of the crayon line; follows <see cref="lineRenderer"/>.</summary>
    public LineRenderer? sheenRenderer;

    public float animatationSpeedMin = 7f, animatationSpeedMax = 12f;
    public Color firstPointColor = Palette.Leaf;

    /// <summary>The dot's colour once reached: the picture's crayon.</summary>
    public Color doneColor = Palette.Tomato;

    public float animatationSpeed;
    public bool isAnimating;
    public bool soundPlayed;
    public DrawingScenePointView? Prev;
    public DrawingScenePointView? Next;
    public DrawingScenePictureView? pictureView;
    public AudioClip? letterSound;
    public Status state;
    public bool IsLast;

    /// <summary>The letter this dot carries, for logs, tests and the autoplayer.</summary>
    public Letter letter;

    private float wobble;
    private bool joined;
    private float pop;

    public Sprite? LetterImage
    {
        set { if (letterRenderer != null) letterRenderer.sprite = value; }
    }

    public bool IsFirst
    {
        set { if (value && dotRenderer != null) dotRenderer.color = firstPointColor; }
    }

    public bool IsDone => state == Status.DONE;

    public bool IsReady => state == Status.READY;

    /// <summary>Whether the letter label shows.</summary>
    public bool IsLabelShown => letterRenderer?.transform.parent is { } holder && holder.gameObject.activeSelf;

    /// <summary>The dot's line runs from the dot to this point.</summary>
    public Vector2 LineEnd
    {
        set
        {
            var from = transform.position;
            lineRenderer?.SetPosition(0, from);
            lineRenderer?.SetPosition(1, value);
            sheenRenderer?.SetPosition(0, from);
            sheenRenderer?.SetPosition(1, value);
        }
    }
    private SoundManager soundManager = null!;
    private Progress.ProgressRecorder progressRecorder = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        progressRecorder = Require<Progress.ProgressRecorder>();
        if (debugRenderer != null) debugRenderer.enabled = false;
        SetState(Status.PENDING);
    }

    public void SetState(Status s)
    {
        state = s;
        switch (s)
        {
            case Status.PENDING:
                if (collider != null) collider.enabled = false;
                ShowLine(false);
                break;
            case Status.READY:
                if (collider != null) collider.enabled = true;
                break;
            case Status.DONE:
                if (collider != null) collider.enabled = false;
                if (dotRenderer != null) dotRenderer.color = doneColor;
                pop = 1f;
                if (Prev != null && Prev.IsDone)
                {
                    ShowLine(true);
                    LineEnd = Prev.transform.position;
                    Prev.ShowLabel(false);
                }
                if (pictureView != null) pictureView.lastDonePoint = this;
                if (!soundPlayed)
                {
                    soundPlayed = true;
                    soundManager.EnqueSequentialClip(letterSound);
                }
                break;
        }
    }

    /// <summary>
    /// Puts the label at the dot's corner of the outline, on the side away from the corner's inside: along the
    /// bisector of the directions to the two neighbours, flipped by which side of the incoming edge it points to.
    /// </summary>
    public void SetLetterPosition()
    {
        var holder = letterRenderer?.transform.parent;
        if (holder == null || Prev == null || Next == null) return;
        holder.localPosition = letterDistance * LabelDirection(Prev.transform.position, transform.position, Next.transform.position);
    }

    /// <summary>
    /// The unit direction from the dot S in which its label goes, given its neighbours P and X; zero on a straight
    /// run, where the label sits on the dot. The side is decided by the cross product of the bisector with the
    /// incoming edge P→S, so it does not depend on where the picture stands on the screen.
    /// </summary>
    public static Vector2 LabelDirection(Vector2 p, Vector2 s, Vector2 x)
    {
        var sum = Unit(p - s) + Unit(x - s);
        var length = sum.Length();
        if (length < 1e-5f) return Vector2.Zero;
        var n = sum / length;
        var edge = s - p;
        var c = n.X * edge.Y - n.Y * edge.X;
        return c >= 0f ? -n : n;
    }

    private static Vector2 Unit(Vector2 v)
    {
        var l = v.Length();
        return l < 1e-6f ? Vector2.Zero : v / l;
    }

    /// <summary>The fly-in: the dot starts at a random point of the picture's area and glides home.</summary>
    public void PlayStartAnimation()
    {
        if (dotRenderer == null || pictureView == null) return;
        var b = pictureView.Bounds;
        var random = runtime.Random;
        var rx = random.Range(b.XMin, b.XMax);
        var ry = random.Range(b.YMin, b.YMax);
        var at = dotRenderer.transform.position;
        dotRenderer.transform.localPosition = new Vector2(rx - at.X, ry - at.Y);
        ShowLabel(false);
        animatationSpeed = random.Range(animatationSpeedMin, animatationSpeedMax);
        isAnimating = true;
    }

    /// <summary>A wrong touch: the dot gives a little shake, nothing else changes.</summary>
    public void Wobble() => wobble = 1f;

    public void ShowLabel(bool show) => letterRenderer?.transform.parent?.gameObject.SetActive(show);

    private void ShowLine(bool show)
    {
        if (lineRenderer != null) lineRenderer.enabled = show;
        if (sheenRenderer != null) sheenRenderer.enabled = show;
    }

    protected override void Update()
    {
        if (isAnimating)
        {
            if (dotRenderer == null) return;
            var t = dotRenderer.transform;
            var offset = t.localPosition;
            var length = offset.Length();
            if (length > HomeEpsilon)
            {
                var step = animatationSpeed * runtime.Time.deltaTime;
                t.localPosition = step >= length ? Vector2.Zero : offset * (1f - step / length);
                return;
            }
            isAnimating = false;
            ShowLabel(true);
            pictureView?.HandlePointStartAnimationDone();
            return;
        }
        if (state == Status.DONE)
        {
            if (Prev != null && lineRenderer != null && lineRenderer.enabled) LineEnd = Prev.transform.position;
            Pop();
            return;
        }
        Animate();
    }

    /// <summary>A dot just reached swells and settles, so the finger feels it arrive.</summary>
    private void Pop()
    {
        if (pop <= 0f || dotRenderer == null) return;
        pop = MathF.Max(0f, pop - runtime.Time.deltaTime * 4f);
        var s = 1f + 0.4f * pop * pop;
        dotRenderer.transform.localScale = new Vector2(s, s);
    }

    /// <summary>The dot to reach next breathes; a touched wrong dot shakes and settles.</summary>
    private void Animate()
    {
        if (dotRenderer == null) return;
        var t = dotRenderer.transform;
        if (wobble > 0f)
        {
            wobble = MathF.Max(0f, wobble - runtime.Time.deltaTime * 2.5f);
            t.localPosition = new Vector2(0.12f * wobble * MathF.Sin(wobble * 40f), 0f);
        }
        var ready = state == Status.READY && pictureView != null && pictureView.IsDrawingEnabled;
        var s = ready ? 1f + 0.22f * (0.5f + 0.5f * MathF.Sin(runtime.Time.time / PulsePeriod * MathF.Tau)) : 1f;
        t.localScale = new Vector2(s, s);
    }

    protected override void OnMouseOver()
    {
        if (state != Status.READY || pictureView == null || !pictureView.IsDrawingEnabled) return;
        Log.Info("Drawing point " + gameObject.name + ": " + state);
        SetState(Status.DONE);
        // Closing the picture reaches the first dot a second time; that joins no new dot for its letter.
        if (!joined) progressRecorder.Joined(letter);
        joined = true;
        if (Next == null) return;
        if (!Next.IsDone || IsLast) Next.SetState(Status.READY);
        else pictureView.HandleDrawingComplete();
    }
}
