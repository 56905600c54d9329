/*
 * Describes 2048 to the hub: the scene name and play keys, the keys under which score and run are
 * stored, an icon drawn in code, and Build, which leaves the scene's content to Game2048Scene.
 */
using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>The 2048 entry of the hub.</summary>
internal sealed class Game2048Module : GameModule
{
    public override string SceneName => Manager2048.SceneName;
    public override string Title => "2048";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 2;
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    public override string? BestScoreKey => Game2048Keys.Game2048;
    public override string? LeaderboardField => "2048";
    public override string? LeaderboardDefaultId => "k20480000000000002";
    /// <summary>
    /// The same number as Game2048Run.GameId, which each run record carries.
    /// </summary>
    public override string? RankGameId => "3";
    public override string? RunRecordKey => SaveLoad_2048_Manager.RecordKey;
    public override string? RunScoreKey => SaveLoad_2048_Manager.RunScoreKey;

    public override Sprite Icon() => Art.Get("icon:2048", 256, 256, pb =>
    {
        pb.FillRoundedRect(0, 0, 256, 256, 40, Game2048Palette.Board);
        var states = Game2048Palette.TileStates();
        // Entry i colours the value 2^(i+1), so these are 2, 8, 128 and 2048.
        int[] shown = { 0, 2, 6, 10 };
        for (int i = 0; i < 4; i++)
        {
            // Squares start at 20 and 134, which leaves a gap of 12 and equal margins of 20.
            float x = 20 + i % 2 * 114, y = 20 + i / 2 * 114;
            pb.FillRoundedRect(x, y, 102, 102, 16, states[shown[i]].backgroundColor);
        }
    });

    public override void Build(Scene scene) => Game2048Scene.Build(scene);
}
