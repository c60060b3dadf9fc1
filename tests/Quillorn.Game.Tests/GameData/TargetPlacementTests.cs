/*
 * Builds the pieces of each shipped level without a display and checks the targets found in them
 * against that level's ground, runways, repair strip and lakes. The loops go level, piece, target;
 * a count per level then shows that no target was lost or built twice, and a last check compares
 * target tags across the levels after the first. LevelPieces.TargetKinds is static, so it is
 * swapped for the loaded content and put back in the finally block.
 */
using Content.Levels;
using Game.Fight.Armor;
using Game.Levels;
using Quillorn.Engine;
using Quillorn.Engine.Platform;
using Quillorn.Game.Tests.Flight;
using Xunit;
using Vector2 = System.Numerics.Vector2;
using GameContent = global::Content.GameContent;

namespace Quillorn.Game.Tests.GameData;

/// <summary>Where the shipped levels put their targets, as the level builder builds them.</summary>
public sealed class TargetPlacementTests : IDisposable
{
    public void Dispose() => FlightFixture.ResetStatics();

    [Fact]
    public void Every_shipped_level_target_stands_on_the_ground_off_the_runways_and_out_of_the_lakes()
    {
        FlightFixture.ResetStatics();
        var content = GameContent.Load(DataFolders.FindAssets());
        // A new folder name for each run keeps data left by one run out of the next.
        using var rt = new EngineRuntime(new EngineOptions { Headless = true, DataDir = Path.Combine(Path.GetTempPath(), "quillorn-targets-" + Guid.NewGuid().ToString("N")) });
        var kinds = LevelPieces.TargetKinds;
        LevelPieces.TargetKinds = () => content.Targets;
        try
        {
            foreach (var l in content.Levels)
            {
                int built = 0;
                foreach (int i in LevelPieces.PieceIndices(l))
                {
                    var piece = LevelPieces.Piece(l, i).Instantiate();
                    // Targets are judged by world position, so the piece must stand at its level x
                    // before its children are read.
                    piece.transform.position = new Vector2(LevelPieces.PieceX(l, i), 0);
                    foreach (var armor in piece.GetComponentsInChildren<EnemyArmorController>(true))
                    {
                        built++;
                        var kind = content.Targets[armor.gameObject.name["Target_".Length..]];
                        var foot = armor.transform.position;
                        string at = $"{l.file}: {armor.gameObject.name} at x {foot.X}";
                        float half = kind.Size.X / 2;
                        // on the ground: no corner floats, and it is not sunk into a slope
                        float lowest = float.MaxValue, highest = float.MinValue;
                        // Nine samples across the width: with half = 4 they run from -4 to 4 in
                        // steps of 1. The extra 0.01 keeps the last sample when rounding pushes it
                        // just past the edge. The width must be above zero or the step would be
                        // too.
                        for (float d = -half; d <= half + 0.01f; d += half / 4)
                        {
                            float g = LevelPieces.Height(l, foot.X + d);
                            lowest = MathF.Min(lowest, g);
                            highest = MathF.Max(highest, g);
                        }
                        // On ground between 10 and 10.6 the foot has to be at 10, and the spread
                        // of 0.6 passes the next check.
                        Assert.True(MathF.Abs(foot.Y - lowest) < 0.01f, $"{at}: foot at {foot.Y}, lowest ground under it {lowest}");
                        Assert.True(highest - lowest < 1f, $"{at}: stands on a slope of {highest - lowest} over its width");
                        // Overlap test with 100 to spare at both ends: a runway at x 1000 with
                        // length 500 keeps targets out of 900 to 1600.
                        foreach (var a in l.aerodromes)
                            Assert.False(foot.X + half > a.x - 100 && foot.X - half < a.x + a.length + 100, $"{at}: on or before the runway of point {a.point}");
                        if (l.repair is { } r)
                            Assert.False(foot.X + half > r.x - 100 && foot.X - half < r.x + r.length + 100, $"{at}: on the repair strip");
                        Assert.False(l.IsWater(foot.X - half) || l.IsWater(foot.X + half), $"{at}: in a lake");
                        Assert.Equal((int)kind.Layer, armor.gameObject.layer);
                    }
                    EngineObject.DestroyImmediate(piece);
                }
                Assert.Equal(l.targets.Count, built);
            }
            // the campaign's levels hold targets of every kind of the kill tally between them
            Assert.Equal(content.Targets.Values.Select(k => k.Tag).Distinct().Order(),
                content.Levels.Skip(1).SelectMany(l => l.targets).Select(t => content.Targets[t.kind].Tag).Distinct().Order());
        }
        finally { LevelPieces.TargetKinds = kinds; }
    }
}
