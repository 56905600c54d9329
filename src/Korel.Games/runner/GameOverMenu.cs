using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Runner;

/// <summary>The game-over card: the run's score, the best, and a badge when the run set a new best.</summary>
internal sealed class GameOverMenu : Component
{
    public Text? scoreText;
    public Text? bestText;
    public SceneObject? newBestBadge;
    public SceneObject? card;

    public void Show(int score, int best, bool newBest)
    {
        if (scoreText != null) scoreText.Content = NumberText.Of(score);
        if (bestText != null) bestText.Content = "最高分 " + best;
        newBestBadge?.SetActive(newBest);
        if (card == null) return;
        // Game time stands still behind the menu, so the card pops in on real time.
        Tweens.Kill(card.Transform);
        card.Transform.LocalScale = new Vector2(0.85f);
        card.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }
}
