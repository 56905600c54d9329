namespace Korel.Games.Game2048.Rules;

/// <summary>The saved 2048 game: entry i of both lists is one tile; a score of 0 means "do not resume".</summary>
public sealed class GameData
{
    public List<GridPoint> D_keys = new();
    /// <summary>Each value as its colour record index, log2(value) - 1.</summary>
    public List<int> D_values = new();
    public int currentScore;

    /// <summary>Largest index accepted on load (131072, beyond anything a 4 x 4 board can make).</summary>
    public const int MaxValueIndex = 16;

    public static GameData FromBoard(IReadOnlyList<BoardTile> tiles, int currentScore)
    {
        var data = new GameData { currentScore = currentScore };
        foreach (var t in tiles)
        {
            data.D_keys.Add(new GridPoint(t.X, t.Y));
            data.D_values.Add(TileBoardRules.ValueIndex(t.Number));
        }
        return data;
    }

    /// <summary>Null when the record describes a board that can be rebuilt on a grid of this size, else the reason.</summary>
    public string? Problem(int width, int height)
    {
        if (D_keys == null || D_values == null) return "tile lists missing";
        if (D_keys.Count != D_values.Count) return $"{D_keys.Count} cells for {D_values.Count} values";
        if (D_keys.Count > width * height) return $"{D_keys.Count} tiles on {width * height} cells";
        var seen = new HashSet<GridPoint>();
        for (int i = 0; i < D_keys.Count; i++)
        {
            var k = D_keys[i];
            if (k.x < 0 || k.y < 0 || k.x >= width || k.y >= height) return $"cell {k} is off the board";
            if (!seen.Add(k)) return $"cell {k} holds two tiles";
            if (D_values[i] < 0 || D_values[i] > MaxValueIndex) return $"value index {D_values[i]} out of range";
        }
        if (currentScore < 0) return $"score {currentScore} is negative";
        // A board in play always holds tiles; an empty one is nothing this game wrote and could never be played.
        if (D_keys.Count == 0) return "no tiles on the board";
        return null;
    }
}
