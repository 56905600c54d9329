using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.MergeFruit;

/// <summary>
/// The scene in a real window after some 25 seconds of play: fruit fills the jar and nothing logs an error. Without a
/// DISPLAY it starts its own virtual one; the last frame goes to MERGEFRUIT_SCREENSHOT when that is set.
/// </summary>
[Trait("Category", "Window")]
public sealed class MergeFruitWindowTests
{
    [Fact]
    public void APlayedJarShowsFruitInsideTheJarAndLogsNoErrors()
    {
        using var window = new GameWindow(HeChengDaXiGua.SceneName);
        var rng = new Random(3);
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            // Every 0.8 s the hanging fruit is let go somewhere across the jar, as a player would.
            if (frame % 48 == 47 && HeChengDaXiGua.Instance is { currentFruit: { } fruit } game && SceneObject.Exists(fruit))
            {
                var body = fruit.GetComponent<Body2D>()!;
                fruit.Transform.Position = new Vector2((float)(rng.NextDouble() * 3.6 - 1.8), fruit.Transform.Position.Y);
                body.BodyType = BodyType.Dynamic;
                body.GravityScale = 1;
                game.currentFruit = null;
            }
            window.Step();
        }
        // A quiet second: the next fruit hangs over the jar with its drop guide.
        window.Step(70);
        Assert.True(SceneObject.Exists(HeChengDaXiGua.Instance.currentFruit));
        var shot = window.Shot("MERGEFRUIT_SCREENSHOT");

        var camera = Camera.Of(Scenes.Get(HeChengDaXiGua.SceneName))!;
        var balls = HeChengDaXiGua.Instance.fruitFather.GetComponentsInChildren<Ball>();
        Assert.True(balls.Count >= 5, $"{balls.Count} balls in the jar");
        foreach (var ball in balls)
        {
            var s = camera.WorldToScreen(ball.Transform.Position);
            var pixel = shot.GetPixel((int)s.X, shot.Height - 1 - (int)s.Y);
            Assert.NotEqual(Palette.Background, pixel);
        }

        // Pushed over the death line, the game-over card comes up over the jar.
        var high = HeChengDaXiGua.Instance.ballList[0].Create(HeChengDaXiGua.Instance.fruitFather, new Vector2(2, HeChengDaXiGuaScene.DeathLineY + 0.3f));
        high.GetComponent<Body2D>()!.BodyType = BodyType.Kinematic;
        window.Step(150);
        Assert.Equal(GameStatus.GameOver, HeChengDaXiGua.Instance.gameStatus);
        var over = window.Shot("MERGEFRUIT_SCREENSHOT", ".over.png");
        var cardPixel = GameWindow.PixelAtCanvas(over, new Vector2(175, 1000));
        Assert.True(cardPixel.R8 > 240 && cardPixel.G8 > 240 && cardPixel.B8 > 240, $"the card is white, not {cardPixel}");
        Assert.Empty(window.Log.Errors);
    }
}
