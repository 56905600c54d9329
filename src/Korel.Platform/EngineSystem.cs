namespace Korel.Platform;

/// <summary>
/// A part of the engine that joins the frame loop (tweens, physics, UI events, audio).
/// Systems are created on first use through <see cref="Engine.GetSystem{T}"/> and run in <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>After input and clock, before any component hook of the frame.</summary>
    public virtual void FrameStart() { }

    /// <summary>Once per fixed step of game time, after the components' FixedUpdate.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Before the components' Update (UI events are dispatched here).</summary>
    public virtual void BeforeUpdate() { }

    /// <summary>After Update and routines, before the components' LateUpdate.</summary>
    public virtual void AfterUpdate() { }

    /// <summary>After the frame's destructions; the last hook before drawing.</summary>
    public virtual void EndFrame() { }

    /// <summary>An object is being destroyed (its components' OnDestroy has run).</summary>
    public virtual void ObjectDestroyed(SceneObject obj) { }

    public virtual void SceneUnloaded(Scene scene) { }

    /// <summary>Drawn over everything else, in screen space (overlays such as a screen flash).</summary>
    public virtual void DrawOverlay(IGraphics g) { }
}
