namespace Korel.Platform;

/// <summary>Base of the physics shapes attached to an object with a body.</summary>
public abstract partial class Shape2D : Component
{
    public bool IsTrigger { get; set; }
}
