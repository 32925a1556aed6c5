namespace Quillora.Engine;

/// <summary>Ticks animators and tweens once per frame after the update pass.</summary>
public sealed partial class AnimationSystem
{
    private readonly Runtime runtime;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    internal void Tick(float dt) { _ = runtime; _ = dt; }

    internal void Forget(Component c) { }
}
