namespace Quillora.Engine;

/// <summary>2D physics world stepped at the fixed step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt) { _ = runtime; _ = dt; }

    internal void Forget(Component c) { }
}
