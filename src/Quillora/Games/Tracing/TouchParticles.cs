using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>A trail of sparkles that follows the finger while it is down.</summary>
public sealed class TouchParticles : Component
{
    public ParticleSystem? particleSystem;

    protected override void Update()
    {
        var ps = particleSystem;
        if (ps == null) return;
        var input = runtime.Input;
        if (input.PointerDown)
        {
            ps.transform.position = input.PointerWorld;
            if (!ps.isPlaying) ps.Play();
        }
        else if (ps.isPlaying)
        {
            ps.Stop();
        }
    }
}
