/*
 * Moves a target along the x axis and checks which pieces the streamer holds, makes and hands
 * back. The rig sets up pieces 10 wide from x = -5, a reach of 12 to each side and one spare piece
 * beyond it, and its callbacks record each creation and release. MoveTo calls Refresh itself, so
 * the tests need no frames.
 */
using System.Numerics;
using Quillorn.Engine;

namespace Quillorn.Engine.Tests.Core;

/// <summary>Pieces of a streamed world exist around the target, come back when it returns, and are handed back once.</summary>
public sealed class PieceStreamerTests : IDisposable
{
    private readonly EngineRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    private sealed class Rig
    {
        public readonly PieceStreamer Streamer;
        public readonly Transform Target;
        public readonly Dictionary<int, int> Made = new();
        public readonly List<int> Released = new();

        public Rig(int? emptyFrom = null)
        {
            Target = new GameObject("target").transform;
            Streamer = new GameObject("streamer").AddComponent<PieceStreamer>();
            Streamer.pieceWidth = 10f;
            Streamer.origin = -5f;
            Streamer.halfWidth = 12f;
            Streamer.keepPieces = 1;
            Streamer.target = Target;
            Streamer.create = i =>
            {
                // Counted before the empty check, so an index that yields no object counts as made
                // too.
                Made[i] = Made.GetValueOrDefault(i) + 1;
                if (emptyFrom is { } e && i >= e) return null;
                var go = new GameObject("piece" + i);
                go.transform.position = new Vector2(-5f + i * 10f, 0);
                return go;
            };
            Streamer.release = (i, go) => { Released.Add(i); go.SetActive(false); };
        }

        public void MoveTo(float x) { Target.position = new Vector2(x, 0); Streamer.Refresh(); }
    }

    /// <summary>
    /// Piece i covers -5 + 10i to 5 + 10i. At -1234.5 the reach is [-1246.5, -1222.5], which
    /// touches pieces -125 to -122; with the spares that is -126 to -121.
    /// </summary>
    [Theory]
    [InlineData(0f, -2, 2)]    // [-12, 12] touches pieces -1..1, one more kept on each side
    [InlineData(100f, 8, 12)]
    [InlineData(-1234.5f, -126, -121)]
    public void The_pieces_around_the_target_are_live(float x, int first, int last)
    {
        var rig = new Rig();
        rig.MoveTo(x);
        Assert.Equal((first, last), rig.Streamer.LiveRange);
        for (int i = first; i <= last; i++)
        {
            var piece = rig.Streamer.PieceObject(i);
            Assert.NotNull(piece);
            Assert.Equal(-5f + i * 10f, piece!.transform.position.X);
        }
        Assert.False(rig.Streamer.IsLive(first - 1));
        Assert.False(rig.Streamer.IsLive(last + 1));
    }

    [Fact]
    public void Moving_on_hands_back_what_fell_behind_once_and_makes_each_piece_once_per_visit()
    {
        var rig = new Rig();
        // Steps of 3 are shorter than a piece, so the live range slides on without a gap.
        for (float x = 0; x <= 200; x += 3) rig.MoveTo(x);
        Assert.All(rig.Made.Values, n => Assert.Equal(1, n));
        Assert.Equal(rig.Released.Count, rig.Released.Distinct().Count());
        var (lo, hi) = rig.Streamer.LiveRange;
        // Whatever was made and not handed back must be just what is live: nothing is lost or left
        // over.
        Assert.Equal(rig.Made.Count - rig.Released.Count, hi - lo + 1);

        // A jump far away hands back everything made so far, once; coming back makes the old pieces again.
        int madeBefore = rig.Made.Count;
        rig.MoveTo(1e6f);
        Assert.Equal(madeBefore, rig.Released.Count);
        Assert.Equal(rig.Released.Count, rig.Released.Distinct().Count());
        rig.MoveTo(0);
        // Once at the start and once on the return.
        Assert.Equal(2, rig.Made[0]);
    }

    [Fact]
    public void Empty_pieces_and_a_width_that_is_not_a_number_break_nothing()
    {
        var rig = new Rig(emptyFrom: 3);
        // The reach [28, 52] touches pieces 3 to 5, so 2 to 6 are live. Piece 5 is live without an
        // object, because the rig makes nothing from 3 on.
        rig.MoveTo(40f);
        Assert.True(rig.Streamer.IsLive(5));
        Assert.Null(rig.Streamer.PieceObject(5));
        var range = rig.Streamer.LiveRange;
        rig.Streamer.halfWidth = float.NaN;
        // With a reach that is not a number the range can't be worked out, so Refresh keeps the
        // old one although the target has moved.
        rig.MoveTo(400f);
        Assert.Equal(range, rig.Streamer.LiveRange);
        rig.Streamer.halfWidth = 12f;
        // With a usable width again, pieces 2 to 6 all fall out of range, but only piece 2 has an
        // object to release.
        rig.MoveTo(-40f);
        Assert.DoesNotContain(5, rig.Released); // nothing to hand back for an empty piece
    }
}
