using Korel;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>The four on-screen arrows: each press sounds, vibrates shortly and asks the scene's snake to turn.</summary>
internal sealed class ButtonController : Component
{
    public SnakeController? snakeController;
    /// <summary>Its clip01 is the button sound.</summary>
    public AudioClipManager? audioClipManager;

    public void MoveUp() => SimulateKeyPress(SnakeSteering.KeyUp);
    public void MoveDown() => SimulateKeyPress(SnakeSteering.KeyDown);
    public void MoveLeft() => SimulateKeyPress(SnakeSteering.KeyLeft);
    public void MoveRight() => SimulateKeyPress(SnakeSteering.KeyRight);

    internal void SimulateKeyPress(int key)
    {
        // Looked up at each press: the snake is the one of this scene, whatever was wired.
        var snake = Scene.FindObjectOfType<SnakeController>();
        if (snake == null) return;
        snakeController = snake;
        if (audioClipManager?.clip01 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
        VibrateManager.ShortVibrate();
        snake.SetDirection(key);
    }
}
