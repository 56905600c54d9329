using Korel.Platform;

namespace Korel;

/// <summary>What the shell asks of the open game's main component.</summary>
public interface IGameController
{
    /// <summary>The close contract: unloads the game scene, shows the hub's panel and hides the banner.</summary>
    void CloseThisScene(string sceneName);

    /// <summary>Esc was pressed with no service overlay open. The default closes the game.</summary>
    void OnEscape();
}

/// <summary>
/// Base of every game's main component: a singleton with the close contract. Games never read Esc themselves;
/// the shell routes it here once no service overlay wants it (see <see cref="EscapeRouter"/>).
/// </summary>
public abstract class GameController<T> : Singleton<T>, IGameController where T : GameController<T>, new()
{
    /// <summary>The close contract: unloads the game scene, shows the hub's panel and hides the banner.</summary>
    public void CloseThisScene(string sceneName)
    {
        OnClosing();
        MainSceneController.CloseGameScene(sceneName);
    }

    /// <summary>Runs first in the close contract, while the scene is still whole (a game clears a finished round here).</summary>
    protected virtual void OnClosing() { }

    /// <summary>
    /// A round ended with <paramref name="score"/>: the one report a game makes for the statistics (games played,
    /// best, average, play time, streaks).
    /// </summary>
    protected void ReportGameEnd(int score) => GameStatistics.Ended(SceneObject.Scene.Name, score);

    /// <summary>Closes the scene this component lives in.</summary>
    public void CloseThisScene() => CloseThisScene(SceneObject.Scene.Name);

    public virtual void OnEscape() => CloseThisScene();
}
