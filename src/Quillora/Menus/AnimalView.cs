using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>An idle animal: it rests a random while, then plays one of its animations, which calls back when done.</summary>
public sealed class AnimalView : Component
{
    public Animator? animator;
    public float waitTimeMin = 2f;
    public float waitTimeMax = 5f;
    public int animationCount = 3;

    public float waitTime;
    public bool ready;

    protected override void Start() => Rest();

    /// <summary>Called by each idle animation at its end.</summary>
    public void OnAnimationDone() => Rest();

    private void Rest()
    {
        animator?.SetInteger("State", 0);
        waitTime = runtime.Random.Range(waitTimeMin, waitTimeMax);
        ready = true;
    }

    protected override void Update()
    {
        if (!ready) return;
        waitTime -= runtime.Time.deltaTime;
        if (waitTime > 0f) return;
        ready = false;
        animator?.SetInteger("State", runtime.Random.Range(1, animationCount + 1));
    }
}
