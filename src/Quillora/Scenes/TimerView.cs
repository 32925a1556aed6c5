using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>A countdown shown as a draining ring and the whole seconds left, changing colour as time runs low.</summary>
public sealed class TimerView : Component
{
    /// <summary>Fill from 1 (full time) to 0.</summary>
    public Image? ticker;
    public RtlText? text;
    public float totalTime = 60f;
    public float currentTime;
    public bool ticking;

    /// <summary>The number written in <see cref="text"/>; −1 before the first write.</summary>
    public int displayTime = -1;

    public Color normalColor = Palette.Ocean;
    public Color warningColor = Palette.Tangerine;
    public Color dangerColor = Palette.Tomato;

    /// <summary>Fractions of <see cref="totalTime"/>: warning below the first, danger below the second.</summary>
    public float warningThreshold = 0.5f;
    public float dangerThreshold = 0.2f;

    /// <summary>Time left, kept within [0, totalTime]; writing it redraws the ring, colour and number.</summary>
    public float time
    {
        get => currentTime;
        set
        {
            currentTime = MathF.Min(totalTime, MathF.Max(0f, value));
            var r = totalTime > 0f ? currentTime / totalTime : 0f;
            var color = r > warningThreshold ? normalColor : r > dangerThreshold ? warningColor : dangerColor;
            if (ticker != null)
            {
                ticker.fillAmount = r;
                ticker.color = color;
            }
            if (text != null) text.color = color;
            var n = (int)MathF.Ceiling(currentTime);
            if (n == displayTime) return;
            displayTime = n;
            if (text == null) return;
            text.SetNumber(n);
        }
    }

    public void Setup(float seconds)
    {
        totalTime = seconds;
        time = seconds;
        ticking = false;
    }

    public void Begin() => ticking = true;

    public void AddTime(float t) => time = MathF.Max(0f, MathF.Min(currentTime + t, totalTime));

    protected override void Update()
    {
        if (ticking) time = currentTime - runtime.Time.deltaTime;
    }
}
