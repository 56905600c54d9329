using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>The rest detector of a dropped animal: once both its speeds fall below the threshold it is frozen for good.</summary>
internal sealed class Animal : Component
{
    public Body2D? rb;
    public bool isStable;
    public float stabilityThreshold = AnimalStackRules.StabilityThreshold;
    public float checkInterval = AnimalStackRules.CheckInterval;
    public float lastCheckTime;

    public override void Start() => rb = GetComponent<Body2D>();

    public override void Update()
    {
        float now = (float)GameClock.Time;
        if (now - lastCheckTime <= checkInterval) return;
        CheckStability();
        lastCheckTime = now;
    }

    public void CheckStability()
    {
        if (isStable || rb == null) return;
        if (AnimalStackRules.IsResting(rb.Velocity.Length(), rb.AngularVelocity, stabilityThreshold)) SetStatic();
    }

    public void SetStatic()
    {
        isStable = true;
        // Kinematic: neither gravity nor the animals above move it any more, so the tower grows rigid.
        if (rb != null) rb.BodyType = BodyType.Kinematic;
        Log.Info("Animal is now stable and set to static: " + SceneObject.Name);
    }
}
