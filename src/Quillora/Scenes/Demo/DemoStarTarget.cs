using Quillora.Engine;

namespace Quillora.Scenes.Demo;

/// <summary>The star to tap: passes a press on its touch area to the scene view.</summary>
public sealed class DemoStarTarget : Component
{
    public FrameworkDemoSceneView? view;

    protected override void OnMouseDown() => view?.OnStarTouched();
}
