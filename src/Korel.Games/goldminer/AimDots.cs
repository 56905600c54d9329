using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>Beads along the aiming guide while it shows, drifting outwards so the guide reads as a direction.</summary>
internal sealed class AimDots : Component, IWorldDrawable
{
    public LineRenderer? line;
    public float spacing = 0.45f;
    public float radius = 0.05f;
    public Color color = Color.White.WithAlpha(0.85f);
    public int SortingOrder { get; set; } = 17;
    private float _offset;

    public override void Update() => _offset = (_offset + GameClock.DeltaTime * 0.8f) % spacing;

    public void DrawWorld(IGraphics g)
    {
        if (line == null || !line.IsActiveAndEnabled) return;
        var a = line.WorldStart;
        var d = line.WorldEnd - a;
        float length = d.Length();
        if (length <= 0) return;
        var dir = d / length;
        for (float s = spacing * 1.5f + _offset; s < length; s += spacing)
        {
            // Beads fade towards the far end.
            float fade = 1f - s / length * 0.7f;
            g.DrawCircle(a + dir * s, radius, color.WithAlpha(color.A * fade));
        }
    }
}
