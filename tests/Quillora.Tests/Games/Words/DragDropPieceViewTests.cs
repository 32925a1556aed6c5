/*
 * Exercises the shared drag, drop and glide behaviour of word-game pieces with a minimal subclass
 * instead of a real game. Board builds a headless scene with one goal, and AddPiece puts pieces
 * into it. Tests then press, move and lift the pointer through the host and step the frames,
 * because a piece only reacts and glides while time advances. Results are read from the piece's
 * transform, its flags and the clips recorded by the audio device.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Words;
using Quillora.Scenes;
using Quillora.Tests.Core;
using Quillora.Tests.Scenes;

namespace Quillora.Tests.Games.Words;

public sealed class DragDropPieceViewTests
{
    /// <summary>
    /// Home and goal are about 8.2 units apart, so a piece at home cannot touch the goal's box.
    /// </summary>
    private static readonly Vector2 PieceHome = new(-4f, -1f);
    private static readonly Vector2 GoalPlace = new(4f, 1f);

    /// <summary>
    /// One board per case: it owns the test bed, and disposing it ends the scene, so no state
    /// passes from one case to the next.
    /// </summary>
    private sealed class Board : IDisposable
    {
        public readonly SceneTestBed Bed = new();
        public readonly RecordingAudioDevice Audio;
        public TestSceneView View = null!;
        public BoxCollider2D Goal = null!;

        public Board()
        {
            // The recorder runs on the bed's own clock and is registered before the scene is
            // loaded, so scene code that asks for an audio device gets this one.
            Audio = new RecordingAudioDevice(Bed.Runtime.Time);
            Bed.Runtime.Services.Set<IAudioDevice>(Audio);
            var (kit, view) = Bed.LoadKitScene();
            View = view;
            var goal = new GameObject(Bed.Runtime, "Goal", kit.World);
            goal.transform.position = GoalPlace;
            // The box is 1.2 units wide and high around (4, 1), so it spans x from 3.4 to 4.6 and
            // y from 0.4 to 1.6.
            Goal = goal.AddComponent(new BoxCollider2D { size = new Vector2(1.2f, 1.2f) });
        }

        public HeadlessHost Host => Bed.Host;

        /// <summary>
        /// Builds a piece as a parent with a touch child that carries the collider and the view.
        /// The parent is placed before Init and the first step run, so the piece already stands at
        /// the position the tests later expect it to return to.
        /// </summary>
        public TestPiece AddPiece(string name, Vector2 at)
        {
            var piece = new GameObject(Bed.Runtime, name, View.transform.parent);
            piece.transform.position = at;
            var touch = new GameObject(Bed.Runtime, "Touch", piece.transform);
            var box = touch.AddComponent(new BoxCollider2D { size = new Vector2(1f, 1f) });
            var view = touch.AddComponent(new TestPiece
            {
                box = box,
                goal = Goal,
                scene = View,
                speed = 6f,
                scaleSpeed = 2f,
                unmatchedScale = 1f,
                matchedScale = 0.5f,
                sound = new AudioClip(name + "-sound", new short[4410], 1, 44100),
            });
            view.Init();
            view.MoveEnabled = true;
            Bed.Step();
            return view;
        }

        /// <summary>
        /// Counts by clip name, which works because AddPiece derives the name from the piece's; two
        /// pieces with the same name would be counted together.
        /// </summary>
        public int Said(TestPiece piece) => Audio.ClipNames.Count(n => n == piece.sound!.name);

        public void Dispose() => Bed.Dispose();
    }

    /// <summary>
    /// The smallest piece that can be dropped: OnDrop decides once whether the goal was hit and
    /// keeps the answer in toGoal, and GlideDestination and OnArrived then follow that answer.
    /// </summary>
    internal sealed class TestPiece : DragDropPieceView
    {
        public BoxCollider2D? box;
        public Collider2D? goal;
        public SceneViewBase? scene;
        public bool toGoal;
        public int arrivals;

        public override Collider2D? ContactShape => box;

        protected override SceneViewBase? OwnerScene => scene;

        /// <summary>
        /// Reads toGoal at the time of the call, so the same method serves both the way to the goal
        /// and the way home.
        /// </summary>
        protected override Vector2 GlideDestination() => toGoal ? goal!.transform.position : startPosition;

        protected override void OnDrop()
        {
            toGoal = Touches(goal);
            targetScale = toGoal ? matchedScale : unmatchedScale;
            // Only a hit writes Matched; a miss leaves it as it was.
            if (toGoal) Matched = true;
        }

        protected override void OnArrived()
        {
            // Arrivals at home are not counted, so a count above zero proves the piece reached the
            // goal.
            if (toGoal) arrivals++;
        }
    }

    [Fact]
    public void A_held_piece_keeps_its_grab_point_and_the_scene_is_busy_only_while_it_is_held()
    {
        using var board = new Board();
        var piece = board.AddPiece("Piece", PieceHome);
        Assert.True(board.View.IsIdle);
        // Grabbing off centre matters: a press at the exact centre could not tell a kept grab
        // point from a piece that centres on the finger. The offset here is (-0.3, 0.2).
        var grab = PieceHome + new Vector2(0.3f, -0.2f);
        board.Host.PressWorld(grab);
        board.Host.Step();
        Assert.False(board.View.IsIdle);
        Assert.True(piece.IsPressed);
        Assert.Equal(PieceHome - grab, piece.clickPossitionOffset, new VectorNear(1e-3f));

        var finger = grab;
        for (var i = 0; i < 12; i++)
        {
            finger += new Vector2(0.15f, 0.25f);
            board.Host.MoveWorld(finger);
            board.Host.Step();
            // The grabbed point stays under the finger: the piece does not jump to centre on it.
            Assert.Equal(finger + (PieceHome - grab), piece.Piece.position, new VectorNear(1e-3f));
            Assert.False(board.View.IsIdle);
        }
        // Twelve moves of (0.15, 0.25) add up to (1.8, 3), so the offset from the piece back to
        // its home is (-1.8, -3).
        Assert.Equal(PieceHome - piece.Piece.position, piece.dragPossitionOffset, new VectorNear(1e-3f));

        board.Host.LiftWorld(finger);
        board.Host.Step();
        Assert.True(board.View.IsIdle);
        Assert.False(piece.IsPressed);
        Assert.False(piece.toGoal);
        // The finger ended more than three units from the grab point, so the lift is a drop and
        // not a tap.
        Assert.Equal(0, board.Said(piece));
    }

    [Fact]
    public void Dropped_pieces_glide_and_scale_at_bounded_speeds_onto_the_goal_or_back_home()
    {
        foreach (var onGoal in new[] { true, false })
        {
            using var board = new Board();
            var piece = board.AddPiece("Piece", PieceHome);
            // The hit lands at (4.5, 1.4), inside the goal's reach but about 0.64 units off its
            // centre, so there is still a distance to glide. The miss is released well away from
            // the goal.
            var drop = onGoal ? GoalPlace + new Vector2(0.5f, 0.4f) : new Vector2(0f, 2.5f);
            board.Host.DragWorld(PieceHome, drop, 8);
            Assert.Equal(onGoal, piece.toGoal);
            Assert.Equal(onGoal, piece.Matched);

            var destination = onGoal ? GoalPlace : PieceHome;
            var expectedScale = onGoal ? piece.matchedScale : piece.unmatchedScale;
            var last = piece.Piece.position;
            var lastScale = piece.Piece.localScale.X;
            // The callback is both the check and the stop condition. It compares each frame with
            // the one before, so last and lastScale must be updated before it returns.
            var arrived = board.Host.StepUntil(() =>
            {
                var now = piece.Piece.position;
                var scale = piece.Piece.localScale.X;
                // One frame at 60 per second holds at most one physics step of 0.02 s.
                Assert.True(Vector2.Distance(now, last) <= piece.speed * 0.02f + 1e-4f, $"jumped {Vector2.Distance(now, last)}");
                Assert.True(MathF.Abs(scale - lastScale) <= piece.scaleSpeed * 0.02f + 1e-4f, $"scale jumped {scale - lastScale}");
                last = now;
                lastScale = scale;
                // Position and scale are both awaited because they finish at different times: 0.64
                // units at speed 6 take about 0.11 s, while shrinking from 1 to 0.5 at speed 2
                // takes 0.25 s.
                return Vector2.Distance(now, destination) <= 0.01f && MathF.Abs(scale - expectedScale) < 1e-3f;
            }, 5f);
            Assert.True(arrived, $"onGoal {onGoal}: at {piece.Piece.position}, scale {piece.Piece.localScale.X}");
            // The condition above accepts a piece 0.01 short of its destination, so a few more
            // frames let it finish and report its arrival.
            board.Host.Step(3);
            Assert.Equal(onGoal, piece.arrivals > 0);
            Assert.Equal(expectedScale, piece.Piece.localScale.Y, 3);
        }
    }

    [Fact]
    public void A_lift_with_a_small_net_displacement_is_a_tap_that_says_the_sound_and_leaves_the_piece()
    {
        // (finger path relative to the grab point, is it a tap)
        (Vector2[] Path, bool Tap)[] cases =
        [
            ([], true),
            ([new(0.1f, 0.05f)], true),
            // Out and back: the net displacement is what counts.
            ([new(1.5f, 0f), new(0.05f, 0f)], true),
            ([new(0.6f, 0.4f), new(1.4f, 0.9f)], false),
        ];
        foreach (var (path, tap) in cases)
        {
            using var board = new Board();
            var piece = board.AddPiece("Piece", PieceHome);
            board.Host.PressWorld(PieceHome);
            board.Host.Step();
            foreach (var p in path)
            {
                board.Host.MoveWorld(PieceHome + p);
                board.Host.Step(2);
            }
            // An empty path means the finger never moved, so it lifts where it pressed.
            var liftAt = path.Length > 0 ? PieceHome + path[^1] : PieceHome;
            board.Host.LiftWorld(liftAt);
            board.Host.Step();
            Assert.Equal(tap ? 1 : 0, board.Said(piece));
            // The longest path ends about 1.7 units from home, roughly 0.3 s of glide at speed 6,
            // so every case has settled by now.
            board.Host.StepSeconds(1.5f);
            Assert.Equal(PieceHome, piece.Piece.position, new VectorNear(0.011f));
            Assert.True(board.View.IsIdle);
        }
    }

    [Fact]
    public void A_press_on_a_piece_gliding_onto_its_goal_does_not_stop_it()
    {
        using var board = new Board();
        var piece = board.AddPiece("Piece", PieceHome);
        // Released 0.5 units from the goal's centre, which is about 0.08 s of glide. The few
        // frames stepped next must stay below that, or the press would meet a piece already at
        // rest.
        board.Host.DragWorld(PieceHome, GoalPlace + new Vector2(0.5f, 0f), 8);
        Assert.True(piece.Matched);
        board.Host.Step(4);
        // Taken after the steps, so the press lands on the piece where it is now and not where it
        // was dropped.
        var gliding = piece.GetClickWorldPosition();
        board.Host.PressWorld(gliding);
        board.Host.Step();
        // The press is still registered on a matched piece; only the dragging must have no effect.
        Assert.True(piece.IsPressed);
        // The finger pulls away while held; the matched piece carries on.
        for (var i = 1; i <= 10; i++)
        {
            board.Host.MoveWorld(gliding + new Vector2(0f, -0.3f * i));
            board.Host.Step();
        }
        Assert.True(board.Host.StepUntil(() => piece.arrivals > 0, 3f), "the piece never arrived while held");
        board.Host.LiftWorld(gliding);
        board.Host.Step();
        Assert.Equal(GoalPlace, piece.Piece.position, new VectorNear(0.011f));
    }

    [Fact]
    public void One_finger_moves_one_piece_even_where_two_overlap()
    {
        using var board = new Board();
        var first = board.AddPiece("First", PieceHome);
        var second = board.AddPiece("Second", PieceHome + new Vector2(0.4f, 0f));
        // The press at x -3.8 lies in both boxes, which span -4.5 to -3.5 and -4.1 to -3.1. The
        // finger stays down, so positions are read during the drag, before any glide home.
        board.Host.DragWorld(PieceHome + new Vector2(0.2f, 0f), new Vector2(0f, 2.5f), 6, lift: false);
        // Only the number of moved pieces is fixed, not which of the two wins.
        var moved = (first.Piece.position != PieceHome ? 1 : 0) + (second.Piece.position != PieceHome + new Vector2(0.4f, 0f) ? 1 : 0);
        Assert.Equal(1, moved);
        board.Host.LiftWorld(new Vector2(0f, 2.5f));
        board.Host.Step();
        Assert.False(first.IsPressed || second.IsPressed);
    }

    /// <summary>
    /// Compares points by distance, since stepped positions carry rounding errors. The tolerance is
    /// part of each instance, so a test can be strict about a drag and looser about the end of a
    /// glide.
    /// </summary>
    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two points within tolerance count as equal and must therefore share a hash code; a
        /// constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
