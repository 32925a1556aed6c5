namespace Quillora.Engine;

/// <summary>
/// A component that hears about 3D contacts of its object's body or static collider. The calls come after the
/// physics step in which the contact began or ended.
/// </summary>
public interface ICollisionHandler3D
{
    void OnCollisionEnter3D(Collision3D collision);

    void OnCollisionExit3D(Collision3D collision);
}
