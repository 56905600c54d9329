using System.Numerics;
using Korel.Platform;

namespace Korel.Bench;

/// <summary>
/// A graphics sink for timing: every drawing call of a frame is made (so its CPU cost is in the frame time) and
/// counted, nothing is rasterised. Every headless host of the benchmarks draws into one.
/// </summary>
public sealed class TimingGraphics : IGraphics
{
    public long Calls { get; private set; }
    public Vector2 ScreenSize => new(1080, 1920);
    public void SetSpace(in Matrix3x2 toScreen) => Calls++;
    public void Clear(Color color) => Calls++;
    public void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false) => Calls++;
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) => Calls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => Calls++;
    public void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color) => Calls++;
    public void PushClip(Rect screenRect) => Calls++;
    public void PopClip() => Calls++;
}
