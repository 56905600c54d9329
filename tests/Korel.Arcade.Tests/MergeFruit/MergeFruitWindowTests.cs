using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

/// <summary>
/// The scene in a real window, where pictures are actually painted: a jar holding fruit shows each of them, and
/// the game-over card comes up over it. Without a DISPLAY it starts its own virtual one; the last frame goes to
/// MERGEFRUIT_SCREENSHOT when that is set. How play fills the jar is checked headless (MergeFruitPlayTests).
/// </summary>
[Trait("Category", "Window")]
public sealed class MergeFruitWindowTests
{
    [Fact]
    public void APreparedJarShowsEveryFruitAndTheEndCardComesUp()
    {
        using var window = new GameWindow(HeChengDaXiGua.SceneName);
        window.Step(5);
        // A prepared jar: one fruit of each of eight values along the floor, two rows high.
        var game = HeChengDaXiGua.Instance;
        for (int level = 0; level < 8; level++)
            game.ballList[level].Create(game.fruitFather, new Vector2(-1.6f + level % 4 * 1.07f, 0.8f + level / 4 * 1.9f));
        window.Step(70);
        Assert.True(SceneObject.Exists(HeChengDaXiGua.Instance.currentFruit));
        var shot = window.Shot("MERGEFRUIT_SCREENSHOT");

        var camera = Camera.Of(Scenes.Get(HeChengDaXiGua.SceneName))!;
        var balls = HeChengDaXiGua.Instance.fruitFather.GetComponentsInChildren<Ball>();
        Assert.Equal(8, balls.Count(b => b.SceneObject != HeChengDaXiGua.Instance.currentFruit));
        foreach (var ball in balls)
        {
            var s = camera.WorldToScreen(ball.Transform.Position);
            var pixel = shot.GetPixel((int)s.X, shot.Height - 1 - (int)s.Y);
            Assert.NotEqual(Palette.Background, pixel);
        }

        // Pushed over the death line, the game-over card comes up over the jar.
        var high = HeChengDaXiGua.Instance.ballList[0].Create(HeChengDaXiGua.Instance.fruitFather, new Vector2(2, HeChengDaXiGuaScene.DeathLineY + 0.3f));
        high.GetComponent<Ball>()!.Fruit!.Floating = true;
        window.Step(150);
        Assert.Equal(GameStatus.GameOver, HeChengDaXiGua.Instance.gameStatus);
        var over = window.Shot("MERGEFRUIT_SCREENSHOT", ".over.png");
        var cardPixel = GameWindow.PixelAtCanvas(over, new Vector2(175, 1000));
        Assert.True(cardPixel.R8 > 240 && cardPixel.G8 > 240 && cardPixel.B8 > 240, $"the card is white, not {cardPixel}");
        Assert.Empty(window.Log.Errors);
    }
}
