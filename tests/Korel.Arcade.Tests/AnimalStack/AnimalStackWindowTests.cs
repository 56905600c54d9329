using System.Numerics;
using Korel.Platform;

namespace Korel.Arcade.Tests.AnimalStack;

/// <summary>
/// The scene in a real window, where pictures are actually painted: a careful tower of all seven animals stands
/// drawn over the sky and nothing logs an error. Needs a display (xvfb-run); the last frame goes to
/// ANIMALSTACK_SCREENSHOT when that is set.
/// </summary>
[Trait("Category", "Window")]
public sealed class AnimalStackWindowTests
{
    [Fact]
    public void EveryAnimalIsPaintedOverTheSkyAndTheEndCardComesUp()
    {
        using var window = new GameWindow(AnimalStackGame.SceneName);
        window.Step(10);
        var game = AnimalStackGame.Instance;

        // One of each animal, dropped carefully over the top of the one before.
        foreach (var kind in AnimalKind.All)
        {
            game.animalTemplates = new[] { AnimalStackScene.TemplateOf(kind) };
            if (SceneObject.Exists(game.currentAnimal)) SceneObject.Destroy(game.currentAnimal);
            game.CheckAndSpawnNext();
            window.Step();
            var top = game.placedAnimals.LastOrDefault();
            float x = top == null ? 0 : top.Transform.Position.X;
            game.MoveAnimal(x - game.currentAnimal!.Transform.Position.X);
            game.DropAnimal();
            window.Play(100);
        }
        window.Play(55);
        window.Step(5);
        Assert.False(game.isGameOver);
        var shot = window.Shot("ANIMALSTACK_SCREENSHOT");

        var camera = game.mainCamera;
        Assert.Equal(AnimalKind.All.Length, game.placedAnimals.Count);
        int seen = 0;
        foreach (var animal in game.placedAnimals)
        {
            var s = camera.WorldToScreen(animal.Transform.Position);
            // The lower part of the tower has left the view as the camera climbed.
            if (s.X < 0 || s.Y < 0 || s.X >= shot.Width || s.Y >= shot.Height) continue;
            seen++;
            var pixel = shot.GetPixel((int)s.X, shot.Height - 1 - (int)s.Y);
            var sky = SkyBackdrop.SkyAt(animal.Transform.Position.Y);
            float distance = MathF.Abs(pixel.R - sky.R) + MathF.Abs(pixel.G - sky.G) + MathF.Abs(pixel.B - sky.B);
            Assert.True(distance > 0.15f, $"{animal.Name} at {s} shows the sky colour {pixel}");
        }

        Assert.True(seen >= 4, $"only {seen} animals in view");

        game.OnAnimalFell();
        window.Step(5);
        var over = window.Shot("ANIMALSTACK_SCREENSHOT", ".over.png");
        var cardPixel = GameWindow.PixelAtCanvas(over, new Vector2(200, 960));
        Assert.True(cardPixel.R8 > 235 && cardPixel.G8 > 235 && cardPixel.B8 > 235, $"the card is white, not {cardPixel}");
        Assert.DoesNotContain(window.Log.Errors, e => !e.Message.StartsWith("Submit score failed"));
    }
}
