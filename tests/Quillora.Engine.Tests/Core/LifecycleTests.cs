/*
 * Pins down the order in which component callbacks run over a frame. Probe components append their
 * id and callback name to one static list, and the tests step a headless host and compare the list
 * with the expected sequence.
 */
using Quillora.Engine;

namespace Quillora.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes, so each test assigns a new list before creating any.
        /// </summary>
        public static List<string> Calls = [];
        public string Id = "";
        public Action<Probe>? OnUpdate;

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void Update() { Calls.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected internal override void FixedUpdate() => Calls.Add($"{Id}.Fixed");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private static Probe Make(Runtime rt, string id, Transform? parent = null)
    {
        var go = new GameObject(rt, id, parent);
        // The id is set before the probe is added, because Awake can run during the add and
        // already records it.
        var p = go.AddComponent(new Probe { Id = id });
        return p;
    }

    [Fact]
    public void CreationStartUpdateAndMidFrameInstantiation()
    {
        Probe.Calls = [];
        var host = new HeadlessHost();
        host.FrameTime = 0.02f;
        var a = Make(host.Runtime, "a");
        Probe? b = null;
        // The null check lets a create b once, in the middle of a's first update.
        a.OnUpdate = p => { if (b == null) b = Make(host.Runtime, "b"); };
        host.Step();
        // b wakes and is enabled at once, but its Start waits for the next frame, where it comes
        // before any fixed or normal update.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Fixed", "a.Update", "b.Awake", "b.OnEnable"], Probe.Calls);
        Probe.Calls.Clear();
        host.Step();
        Assert.Equal(["b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update"], Probe.Calls);
    }

    [Fact]
    public void InactiveObjectStartsWhenActivatedAndDestroyIsDeferredChildrenFirst()
    {
        Probe.Calls = [];
        var host = new HeadlessHost();
        var parent = Make(host.Runtime, "p");
        var child = Make(host.Runtime, "c", parent.transform);
        var late = new GameObject(host.Runtime, "late");
        // Deactivated before the probe is added, so Awake is held back until activation.
        late.SetActive(false);
        late.AddComponent(new Probe { Id = "l" });
        host.Step();
        Assert.DoesNotContain("l.Awake", Probe.Calls);
        late.SetActive(true);
        host.Step();
        Assert.Contains("l.Start", Probe.Calls);
        Probe.Calls.Clear();
        parent.gameObject.Destroy();
        Assert.False(parent.IsDestroyed && parent.gameObject.IsDestroyed);
        host.Step();
        Assert.True(child.gameObject.IsDestroyed);
        // Keeps the OnDestroy entries alone, leaving their relative order: child before parent.
        var d = Probe.Calls.Where(c => c.EndsWith("OnDestroy")).ToList();
        Assert.Equal(["c.OnDestroy", "p.OnDestroy"], d);
    }
}
