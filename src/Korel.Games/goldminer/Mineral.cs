using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>A piece of the field: its kind, points and weight decide how slowly it is hauled and what it earns.</summary>
internal sealed class Mineral : Component
{
    public enum MineralType
    {
        Gold = 0,
        Stone = 1,
        Poop = 2,
        Diamond = 3,
    }

    public MineralType type = MineralType.Gold;
    public int score = 100;
    public float weight = 1f;

    // Named as soon as it exists, so the grab log can quote it even on the frame it was placed.
    public override void Awake() => SceneObject.Name = NameOf(type, score, weight);

    /// <summary>The haul-speed factor: the kind's factor over 1 + 0.15 × weight.</summary>
    public float GetRetractSpeedMultiplier() => HookMotion.PullFactor(KindFactor(type), weight);

    public static float KindFactor(MineralType type) => type switch
    {
        MineralType.Gold => 0.8f,
        MineralType.Stone => 0.4f,
        _ => 1f,
    };

    public static string NameOf(MineralType type, int score, float weight) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_S:{1}_W:{2}", type, score, weight);
}
