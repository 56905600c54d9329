namespace Korel.Games.Stars.Rules;

/// <summary>The saved star game; entry i of both lists is the same star, in board list order.</summary>
public sealed class PopStarGameData
{
    public List<GridPoint> D_keys = new();
    public List<StarGameData> D_values = new();
    public int level;
    public int TotalScore;
    public int TargetScore;
}

public sealed class StarGameData
{
    public int Row;
    public int Column;
    public int starType;
}
