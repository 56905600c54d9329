using System.Numerics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>The Gomoku scene headless with 100 stones on the board: idle frame time and allocation per frame.</summary>
public sealed class GomokuBench : IBenchSuite
{
    public const int Stones = 100;

    public string Suite => "scene";

    public IEnumerable<(string Name, double Value, string Unit)> Measure(string[] args)
    {
        if (args.Length == 0 || args[0] != GomokuGame.SceneName) yield break;

        using var host = new HeadlessHost(seed: 7, preferences: new MemoryPreferenceStore());
        ArcadeApp.Boot(host.Engine);
        host.Step();
        MainSceneController.Instance.LoadGameScene(GomokuGame.SceneName);
        host.Step(120);

        // Two taps per stone, through the screen, on intersections that never finish the game.
        foreach (var p in QuietMoves(Stones))
        {
            var screen = Screen.CanvasToScreen(GomokuScene.BoardCentre + GomokuScene.CellSize *
                new Vector2(p.x - GomokuScene.Lines / 2, p.y - GomokuScene.Lines / 2));
            host.Tap(screen);
            host.Tap(screen);
        }
        var game = Scenes.FindObjectOfType<GomokuGame>()!;
        if (game.moveHistory.Count != Stones || game.gameOver)
            throw new InvalidOperationException($"the bench board holds {game.moveHistory.Count} stones (game over: {game.gameOver})");

        var (idleUs, idleAlloc) = FrameSampler.Measure(host, warmupFrames: 120, frames: 3000);
        yield return ("engine_us_frame", idleUs, "us");
        yield return ("idle_alloc_bytes_per_frame", idleAlloc, "B");
    }

    /// <summary>Intersections in scan order, skipping any that would give the side to move five in a row.</summary>
    private static List<GridPos> QuietMoves(int count)
    {
        var rules = new GomokuRules();
        var moves = new List<GridPos>(count);
        for (int y = 0; y < rules.boardSize && moves.Count < count; y++)
            for (int x = 0; x < rules.boardSize && moves.Count < count; x++)
            {
                var p = new GridPos(x, y);
                rules.HandleClick(p);
                if (rules.HandleClick(p) == TapOutcome.Won) rules.UndoMove();
                else moves.Add(p);
            }
        return moves;
    }
}
