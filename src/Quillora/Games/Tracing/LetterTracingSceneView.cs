using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>Runs the letter tracing activity.</summary>
public sealed class LetterTracingSceneView : Component
{
    /// <summary>The current letter's view.</summary>
    public LetterTracingView? tracingView { get; private set; }
}
