using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// The transform of a widget: anchored inside its parent's rectangle, in canvas units (y up).
/// AnchorMin/AnchorMax are fractions of the parent's rectangle; equal anchors give a fixed size
/// (<see cref="SizeDelta"/>), different anchors stretch and SizeDelta is added to the stretched size.
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point.
/// </summary>
public sealed class UiRect : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    internal UiRect(SceneObject owner) : base(owner) { }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set { AnchorMin = value; AnchorMax = value; }
    }

    private Rect ParentLocalRect =>
        (SceneObject.Parent?.Transform as UiRect)?.LocalRect ?? new Rect(0, 0, 0, 0);

    /// <summary>Width and height after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            var pr = ParentLocalRect;
            return new Vector2(pr.Width * (AnchorMax.X - AnchorMin.X) + SizeDelta.X,
                               pr.Height * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y);
        }
        set
        {
            var pr = ParentLocalRect;
            SizeDelta = new Vector2(value.X - pr.Width * (AnchorMax.X - AnchorMin.X),
                                    value.Y - pr.Height * (AnchorMax.Y - AnchorMin.Y));
        }
    }

    /// <summary>This widget's rectangle in its own space (the pivot is the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentLocalRect;
            float ax = AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X;
            float ay = AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y;
            return new Vector2(pr.X + pr.Width * ax, pr.Y + pr.Height * ay);
        }
    }

    public override Vector2 LocalPosition
    {
        get => AnchorReference + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference;
    }

    /// <summary>Axis-aligned bounds in canvas space (rotation ignored, scale applied).</summary>
    public Rect CanvasRect
    {
        get
        {
            var m = WorldMatrix;
            var r = LocalRect;
            var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
            var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a canvas point falls inside this widget, rotation and scale included.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    /// <summary>Stretches to fill the parent with the given insets.</summary>
    public void Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>Fixed size at one anchor point.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }
}
