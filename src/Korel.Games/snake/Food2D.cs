using System.Globalization;
using Korel.Platform;

namespace Korel.Games.Snake;

/// <summary>A food item on the board: it ages by itself, fades during its last second and then destroys itself.</summary>
internal sealed class Food2D : Component
{
    public FoodType foodType = FoodType.Growth;
    public GameManager? gameManager;
    public SpriteRenderer? spriteRenderer;
    public float spawnTime;
    public float lifetime = 12f;

    public void Initialize(GameManager manager)
    {
        gameManager = manager;
        spawnTime = (float)GameClock.Time;
    }

    public string GetFoodInfo() => string.Format(CultureInfo.InvariantCulture, "{0} Food at {1}", foodType, SnakeText.Position(Transform.Position));

    public override void Update()
    {
        // Under a service page the game holds still, and so does the food's clock.
        if (gameManager != null && gameManager.IsCovered)
        {
            spawnTime += GameClock.DeltaTime;
            return;
        }
        float age = (float)GameClock.Time - spawnTime;
        if (age > lifetime)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (age > lifetime - 1 && spriteRenderer != null)
            spriteRenderer.Color = spriteRenderer.Color.WithAlpha(lifetime - age);
    }
}
