namespace Korel.Platform;

/// <summary>
/// Decides whose components read no input: while it masks a scene, <see cref="Input"/> read from that scene's hooks,
/// routines and contacts shows no key, no touch, no button, no axis and a pointer that stays where it was. UI events
/// still reach the widgets the input-event dispatcher picks.
/// </summary>
public interface IInputMask
{
    /// <summary>Called once per frame after the input is read. True when a scene may be masked this frame.</summary>
    bool BeginFrame();

    /// <summary>Whether code of <paramref name="scene"/> reads no input now.</summary>
    bool Masks(Scene scene);
}
