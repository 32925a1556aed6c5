using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>A number label that counts towards its <see cref="Value"/> at <see cref="countSpeed"/> units a second.</summary>
public sealed class NumberView : Component
{
    public RtlText? text;
    public int countSpeed = 60;
    public float currentValue;
    public int displayValue;

    /// <summary>The target; writing it starts the counting.</summary>
    public int Value { get; set; }

    protected override void Start() => Reset();

    /// <summary>Back to 0, written at once.</summary>
    public void Reset()
    {
        currentValue = 0f;
        Value = 0;
        displayValue = 1;
        Display(0);
    }

    /// <summary>Jumps to <paramref name="v"/> at once.</summary>
    public void ForceSetValue(int v)
    {
        Value = v;
        currentValue = v;
        displayValue = v + 1;
        Display(v);
    }

    protected override void Update()
    {
        if (Value != (int)currentValue)
        {
            var gap = Value - currentValue;
            var step = MathF.Min(runtime.Time.deltaTime * countSpeed, MathF.Abs(gap));
            currentValue += MathF.Sign(gap) * step;
        }
        Display((int)currentValue);
    }

    private void Display(int n)
    {
        if (n == displayValue) return;
        displayValue = n;
        if (text == null) return;
        text.SetNumber(n);
    }
}
