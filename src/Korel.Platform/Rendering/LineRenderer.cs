using System.Numerics;

namespace Korel.Platform;

/// <summary>A straight line between two points, in world space or in its object's space.</summary>
public sealed class LineRenderer : Component, IWorldDrawable, IColorTarget
{
    public Vector2 StartPoint { get; set; }
    public Vector2 EndPoint { get; set; }
    /// <summary>When false the points are in the object's space and follow its transform.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    public void SetPositions(Vector2 start, Vector2 end)
    {
        StartPoint = start;
        EndPoint = end;
    }

    public Vector2 WorldStart => UseWorldSpace ? StartPoint : Transform.TransformPoint(StartPoint);
    public Vector2 WorldEnd => UseWorldSpace ? EndPoint : Transform.TransformPoint(EndPoint);

    public void DrawWorld(IGraphics g)
    {
        if (Color.A <= 0 || Width <= 0) return;
        g.DrawLine(WorldStart, WorldEnd, Width, Color);
    }
}
