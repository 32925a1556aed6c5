using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>A wall of the toy's field that reports what hits it.</summary>
public sealed class DuckBallBoundary : Component, ICollisionHandler3D
{
    public void OnCollisionEnter3D(Collision3D collision)
    {
        Log.Info("Collision");
        Log.Info(collision.gameObject.name);
    }

    public void OnCollisionExit3D(Collision3D collision) { }
}
