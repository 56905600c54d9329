using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>
/// The foot of a game-over card, placed alike in every game: a wide restart button over "返回" and "排行榜" side by
/// side. The caller wires the clicks; names and the restart label stay the game's own.
/// </summary>
public static class GameOverButtons
{
    /// <summary>The back button's name: it closes the game.</summary>
    public const string BackName = "Button_Back";

    public static (Button restart, Button back, Button rank) Build(SceneObject card, string restartName, string restartLabel,
        float restartLabelSize = 48, float restartY = 225, float restartHeight = 130, float rowHeight = 110)
    {
        var restart = Ui.Button(card, restartName, Art.RoundedPanel(Palette.Primary, 40), Color.White, restartLabel, labelSize: restartLabelSize)
            .Placed(Anchors.Bottom, new Vector2(0, restartY), new Vector2(560, restartHeight));
        var back = Ui.Button(card, BackName, Art.RoundedPanel(Palette.Accent, 40), Color.White, "返回", labelSize: 44)
            .Placed(Anchors.Bottom, new Vector2(-145, 80), new Vector2(270, rowHeight));
        var rank = Ui.Button(card, "Button_GameOverRank", Art.RoundedPanel(Palette.Highlight, 40), Color.White, "排行榜", labelSize: 44,
            labelColor: Palette.InkOn(Palette.Highlight))
            .Placed(Anchors.Bottom, new Vector2(145, 80), new Vector2(270, rowHeight));
        // The card owns the keyboard while shown: arrows walk its buttons, Enter restarts.
        (card.GetComponent<FocusScope>() ?? card.AddComponent<FocusScope>()).Default = restart;
        return (restart, back, rank);
    }
}
