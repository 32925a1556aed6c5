using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.DevScenes.Demo;

/// <summary>The star to tap: passes a press on its touch area to the scene view.</summary>
public sealed class DemoStarTarget : Component
{
    public FrameworkDemoSceneView? view;

    protected override void OnMouseDown() => view?.OnStarTouched();
}
