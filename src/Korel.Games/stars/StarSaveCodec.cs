namespace Korel.Games.Stars;

/// <summary>JSON text of a saved star game, and the checks that tell a real save from anything else.</summary>
internal static class StarSaveCodec
{
    public static string ToJson(PopStarGameData data) => SavedGame<PopStarGameData>.ToJson(data);

    /// <summary>
    /// Parses a stored text. Returns null with a reason when the text is not a save this game could have written
    /// (not JSON, lists of different lengths, a colour or cell outside the board, two stars in one cell, a board
    /// with gaps, no stars, a level below 1).
    /// </summary>
    public static PopStarGameData? Parse(string text, out string? problem) =>
        SaveLoad_PopStar_Manager.Store.Parse(text, out problem);

    /// <summary>Null when the record is a board this game could have saved, else the reason.</summary>
    public static string? Validate(PopStarGameData d)
    {
        if (d.D_keys == null || d.D_values == null) return "missing star lists";
        if (d.D_keys.Count != d.D_values.Count) return $"{d.D_keys.Count} positions for {d.D_values.Count} stars";
        if (d.D_values.Count == 0) return "no stars";
        if (d.level < 1 || d.level > StarScoring.MaxLevel) return $"level {d.level}";
        if (d.TotalScore < 0) return $"total {d.TotalScore}";
        // The target is recomputed from the level on resume, but a negative one was never written.
        if (d.TargetScore < 0) return $"target {d.TargetScore}";
        Span<int> heights = stackalloc int[StarRules.Columns];
        Span<bool> cells = stackalloc bool[StarRules.Rows * StarRules.Columns];
        foreach (var v in d.D_values)
        {
            if (v == null) return "empty star entry";
            if (v.starType < 0 || v.starType >= StarRules.ColourCount) return $"colour {v.starType}";
            if (v.Row < 0 || v.Row >= StarRules.Rows || v.Column < 0 || v.Column >= StarRules.Columns)
                return $"cell ({v.Row}, {v.Column}) outside the board";
            int cell = v.Row * StarRules.Columns + v.Column;
            if (cells[cell]) return $"two stars in cell ({v.Row}, {v.Column})";
            cells[cell] = true;
            heights[v.Column]++;
        }
        // A settled board fills each column from row 0 and the columns from 0 without gaps.
        bool emptySeen = false;
        for (int c = 0; c < StarRules.Columns; c++)
        {
            if (heights[c] == 0) { emptySeen = true; continue; }
            if (emptySeen) return $"gap before column {c}";
            for (int r = 0; r < heights[c]; r++)
                if (!cells[r * StarRules.Columns + c]) return $"gap in column {c}";
        }
        return null;
    }
}
