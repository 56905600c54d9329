/*
 * Registers the piano with the hub and passes itself to PianoScene.Build, which uses it to create
 * the canvas and wire up the keys.
 */
using Korel.Platform;

namespace Korel.Games.Piano;

/// <summary>The piano's entry in the hub.</summary>
internal sealed class PianoModule : GameModule
{
    public override string SceneName => Piano.SceneName;
    public override string Title => "钢琴";
    public override GameType Type => GameType.SinglePlayer;
    public override int Order => 11;
    /// <summary>
    /// One digit per white key, as numbered on their faces: 1 is do, 7 is si.
    /// </summary>
    public override IReadOnlyList<KeyCode> PlayKeys => [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7];
    public override Sprite Icon() => PianoArt.Icon();
    public override void Build(Scene scene) => PianoScene.Build(this);
}
