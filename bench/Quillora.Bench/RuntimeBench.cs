/*
 * Builds one scene, steps it through a warm-up and then through a timed stretch, and prints time,
 * allocated bytes and collections per run. Both stretches go through Frame, which feeds the
 * pointer, steps the host and collects the draw list. The small components at the end keep
 * sprites, tweens, bodies and animators changing while the frames pass. AnimationListener and the
 * controller made in Build drive each other through clip events and the State parameter.
 */
using System.Diagnostics;
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>
/// Frame cost of the runtime loop: 500 sprites, 100 physics bodies in a walled box, 50 animators with looping
/// clips and events, fading tweens, a pointer sweeping over touch areas, and the draw list collected every frame.
/// Options: --frames N (default 10000), --warmup N (default 3000; pools and caches grow to their steady size during it).
/// </summary>
internal static class RuntimeBench
{
    public static int Run(string[] args)
    {
        var frames = Option(args, "--frames", 10_000);
        var warmup = Option(args, "--warmup", 3000);
        Log.SetSinks(new ConsoleLogSink { Quiet = true });
        var host = new HeadlessHost();
        var rt = host.Runtime;
        Build(rt);
        var draw = new DrawCollector(rt);

        // Warm-up uses indices 0 to warmup - 1 and the timed loop goes on from warmup, so the
        // pointer's path and its press rhythm continue without a jump.
        for (var i = 0; i < warmup; i++) Frame(host, draw, i);

        // The second collection takes what the finalizers released, so garbage from building and
        // warm-up is not left for the timed frames to collect.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Bytes are counted for this thread only, while the collection count covers the whole
        // process.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame(host, draw, warmup + i);
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;

        var usPerFrame = sw.Elapsed.TotalMicroseconds / frames;
        var bytesPerFrame = (double)bytes / frames;
        Console.WriteLine($"runtime: {frames} frames, {rt.Physics.BodyCount} bodies, {rt.Animation.AnimatorCount} animators, {draw.List.Count} draw items");
        Console.WriteLine($"runtime: {usPerFrame:0.0} us/frame, {bytesPerFrame:0.0} bytes/frame ({bytes} bytes in all), {gcs} gen0 collections");
        if (rt.ExceptionCount > 0) Console.WriteLine($"runtime: {rt.ExceptionCount} exceptions");
        // The exception count is not reset after warm-up, so a failure there also gives exit code
        // 1.
        return rt.ExceptionCount == 0 ? 0 : 1;
    }

    private static void Frame(HeadlessHost host, DrawCollector draw, int i)
    {
        // A pointer sweeping across the screen, pressing now and then, so routing does real work.
        var x = MathF.Sin(i * 0.01f) * 8f;
        var y = MathF.Cos(i * 0.013f) * 4f;
        var p = new Vector2(x, y);
        // The pointer goes down at frame 0 of each 120 and up at frame 60: frames 1 to 59 move it
        // pressed, 61 to 119 move it released.
        if (i % 120 == 0) host.PressWorld(p);
        else if (i % 120 == 60) host.LiftWorld(p);
        else host.MoveWorld(p);
        host.Step();
        draw.Collect();
    }

    private static void Build(Runtime rt)
    {
        var tex = Texture.Solid("bench", 32, 32, Color.White);
        var sprite = new Sprite(tex, 32f);
        // The fixed seed repeats the same layout and velocities on each run, which keeps results
        // comparable; adding a draw shifts the later ones.
        var rnd = new SeededRandom(7);

        for (var i = 0; i < 500; i++)
        {
            var o = new GameObject(rt, "sprite" + i);
            o.transform.position = new(rnd.Range(-9f, 9f), rnd.Range(-5f, 5f));
            var sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = i % 7;
            // Of 500 sprites, 50 spin and 20 fade; the 10 whose index is a multiple of 50 do both.
            if (i % 10 == 0) o.AddComponent<Spinner>();
            if (i % 25 == 0) o.AddComponent<Fader>();
        }

        Wall(rt, new(0, -5.5f), new(20, 1));
        Wall(rt, new(0, 5.5f), new(20, 1));
        Wall(rt, new(-10, 0), new(1, 12));
        Wall(rt, new(10, 0), new(1, 12));
        // Bodies start within 8 by 4 units of the centre, inside the walls placed at 10 and 5.5.
        for (var i = 0; i < 100; i++)
        {
            var o = new GameObject(rt, "body" + i);
            o.transform.position = new(rnd.Range(-8f, 8f), rnd.Range(-4f, 4f));
            var c = o.AddComponent<CircleCollider2D>();
            c.radius = 0.2f;
            c.bounciness = 0.8f;
            var rb = o.AddComponent<Rigidbody2D>();
            rb.velocity = new(rnd.Range(-3f, 3f), rnd.Range(-3f, 3f));
            o.AddComponent<SpriteRenderer>().sprite = sprite;
            o.AddComponent<TouchCounter>();
            if (i % 10 == 0) o.AddComponent<Shaker>();
        }

        // The end event names match AnimationListener's method names as strings, so a rename has
        // to be made in both places.
        var clip = new AnimationClip("bob", 1f, loop: true)
            .Position("", AnimationCurve.Polyline((0, 0), (0.5f, 1), (1, 0)), AnimationCurve.EaseInOut(0, 0, 1, 0.5f))
            .Scale("", AnimationCurve.Polyline((0, 1), (0.5f, 1.2f), (1, 1)))
            .Alpha("", AnimationCurve.Polyline((0, 1), (0.5f, 0.5f), (1, 1)))
            .EndEvent("Bobbed");
        var pop = new AnimationClip("pop", 0.5f).Scale("", AnimationCurve.Linear(0, 1, 0.5f, 0.5f)).EndEvent("Popped");
        var controller = new AnimatorController("bench").AddInt("State");
        var bob = controller.AddState("bob", clip);
        var popState = controller.AddState("pop", pop);
        bob.AddTransition(popState).WhenEquals("State", 1);
        // Going back to bob needs State at 0, which Popped sets, as well as the exit time.
        popState.AddTransition(bob).HasExitTime().WhenEquals("State", 0);
        for (var i = 0; i < 50; i++)
        {
            var o = new GameObject(rt, "animated" + i);
            o.AddComponent<SpriteRenderer>().sprite = sprite;
            o.AddComponent<Animator>().controller = controller;
            o.AddComponent<AnimationListener>();
        }
    }

    private static void Wall(Runtime rt, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(rt, "wall");
        o.transform.position = pos;
        o.AddComponent<BoxCollider2D>().size = size;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    private sealed class Spinner : Component
    {
        protected internal override void Update() => transform.localRotation += 90f * runtime.Time.deltaTime;
    }

    private sealed class Fader : Component
    {
        private Tween fade;

        protected internal override void Update()
        {
            // One fade runs at a time. Once it ends, the alpha picks the next target: 1 goes to
            // 0.2, then 0.2 goes back to 1.
            if (fade.IsActive) return;
            var r = GetComponent<SpriteRenderer>()!;
            fade = Tween.Fade(r, r.color.A > 0.5f ? 0.2f : 1f, 0.7f, AnimationCurve.EaseInOutUnit);
        }
    }

    private sealed class Shaker : Component
    {
        private int steps;

        protected internal override void FixedUpdate()
        {
            // The counter rises before the test, so the first upward push comes on fixed step 100,
            // then on 200 and so on.
            if (++steps % 100 != 0) return;
            GetComponent<Rigidbody2D>()!.AddForce(new Vector2(0, 4f), ForceMode2D.Impulse);
        }
    }

    private sealed class TouchCounter : Component
    {
        public int Count;
        protected internal override void OnMouseEnter() => Count++;
        protected internal override void OnMouseDown() => Count++;
        protected internal override void OnMouseDrag() => Count++;
    }

    private sealed class AnimationListener : Component
    {
        private int loops;
        private Animator? animator;

        /// <summary>
        /// Cached once here; both event methods use it without a null check, so Start must run
        /// before the first clip ends.
        /// </summary>
        protected internal override void Start() => animator = GetComponent<Animator>();

        private void Bobbed()
        {
            // Loops 3, 6, 9 and so on ask for the pop state; the count is not reset in between.
            if (++loops % 3 == 0) animator!.SetInteger("State", 1);
        }

        private void Popped() => animator!.SetInteger("State", 0);
    }
}
