/*
 * Covers the step from the engine's y-up window space to raylib's y-down screen. Matrices are
 * split into placements and checked by sending points both ways, through the matrix and through
 * the placement. Points, clip rectangles and nested clips are checked against worked numbers, and
 * the key tables in both directions.
 */
using System.Numerics;
using Korel.Platform;
using Raylib_cs;

namespace Korel.Platform.Tests.Rendering;

public sealed class RaylibSpaceTests
{
    /// <summary>
    /// Window height used for the flip: a y in one space is 960 - y in the other.
    /// </summary>
    private const float H = 960;

    // Local point (x, y) under a placement lands at Position + Rotate(RotationDegrees) * (ScaleX * x, |ScaleY| * v),
    // where v = -y, or y when mirrored; it must agree with the matrix followed by the y flip.
    private static Vector2 ThroughPlacement(Placement p, Vector2 local)
    {
        float v = p.Mirrored ? local.Y : -local.Y;
        // The sign of ScaleY is dropped because mirroring has already been applied through v. For
        // the identity, local (0, 1) gives v = -1 and lands at (0, 959), one pixel above the
        // origin's (0, 960).
        var scaled = new Vector2(p.ScaleX * local.X, MathF.Abs(p.ScaleY) * v);
        float a = p.RotationDegrees * MathF.PI / 180f;
        var turned = new Vector2(scaled.X * MathF.Cos(a) - scaled.Y * MathF.Sin(a), scaled.X * MathF.Sin(a) + scaled.Y * MathF.Cos(a));
        return p.Position + turned;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor applies first: scale, then
    /// turn, then move. Both mirrored rows have a negative determinant, which rotation and positive
    /// scale alone cannot reproduce.
    /// </summary>
    public static TheoryData<string, Matrix3x2> Matrices => new()
    {
        { "identity", Matrix3x2.Identity },
        { "moved", Matrix3x2.CreateTranslation(100, 200) },
        { "scaled", Matrix3x2.CreateScale(2, 3) * Matrix3x2.CreateTranslation(50, 60) },
        { "turned", Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(300, 400) },
        { "turned 30 and scaled", Matrix3x2.CreateScale(1.5f) * Matrix3x2.CreateRotation(0.52f) * Matrix3x2.CreateTranslation(10, 20) },
        { "mirrored x", Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(100, 100) },
        { "mirrored y and turned", Matrix3x2.CreateScale(2, -1) * Matrix3x2.CreateRotation(1f) * Matrix3x2.CreateTranslation(5, 5) },
    };

    [Theory]
    [MemberData(nameof(Matrices))]
    public void PlacementReproducesTheMatrixOnTheFlippedScreen(string name, Matrix3x2 m)
    {
        var p = RaylibSpace.Decompose(m, H);
        // The origin tests the position alone, the two unit points test each axis, and (-3, 7)
        // tests them combined with a negative coordinate.
        foreach (var local in new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), new Vector2(-3, 7) })
        {
            var up = Vector2.Transform(local, m);
            var expected = new Vector2(up.X, H - up.Y);
            var actual = ThroughPlacement(p, local);
            // The tolerance of a thousandth of a pixel absorbs float rounding, including the trip
            // through degrees.
            Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{name}: {local} went to {actual}, expected {expected}");
        }
    }

    [Fact]
    public void CounterClockwiseTurnIsNegativeOnTheYDownScreenAndMirroringIsReported()
    {
        var turned = RaylibSpace.Decompose(Matrix3x2.CreateRotation(MathF.PI / 2), H);
        // A quarter turn counter-clockwise with y up is +90 degrees; flipping y reverses the
        // direction of turning, hence -90.
        Assert.Equal(-90f, turned.RotationDegrees, 3);
        Assert.False(turned.Mirrored);
        Assert.True(RaylibSpace.Decompose(Matrix3x2.CreateScale(-1, 1), H).Mirrored);
        // Two negative scales cancel out to a half turn, so nothing is mirrored.
        Assert.False(RaylibSpace.Decompose(Matrix3x2.CreateScale(-1, -1), H).Mirrored);
        // A zero scale flattens the picture to a line, which leaves nothing to draw.
        Assert.True(RaylibSpace.Decompose(Matrix3x2.CreateScale(0, 1), H).IsDegenerate);
    }

    [Theory]
    [InlineData(10, 950, 10, 10)]
    [InlineData(0, 0, 0, 960)]
    [InlineData(270, 480, 270, 480)]
    public void WindowAndScreenPointsAreMirrorImages(float wx, float wy, float sx, float sy)
    {
        // Both directions compute 960 - y and leave x alone, so converting twice returns the
        // starting point.
        Assert.Equal(new Vector2(sx, sy), RaylibSpace.WindowToScreen(new Vector2(wx, wy), H));
        Assert.Equal(new Vector2(wx, wy), RaylibSpace.ScreenToWindow(new Vector2(sx, sy), H));
    }

    /// <summary>
    /// The top edge is 960 - (y + height): 960 - 70 = 890 in the second row. Fractions round
    /// outwards so that no part of the clip is lost: x from 10.5 to 110.5 becomes 10 to 111, width
    /// 101, and y from 889.5 to 939.5 becomes 889 to 940, height 51. A negative width becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 540, 960, 0, 0, 540, 960)]
    [InlineData(10, 20, 100, 50, 10, 890, 100, 50)]
    [InlineData(10.5f, 20.5f, 100, 50, 10, 889, 101, 51)]
    [InlineData(5, 5, -3, 10, 5, 945, 0, 10)]
    public void ScissorCoversTheClipInWholePixelsFromTheTop(float x, float y, float w, float h, int ex, int ey, int ew, int eh) =>
        Assert.Equal((ex, ey, ew, eh), RaylibSpace.ToScissor(new Rect(x, y, w, h), 960));

    [Fact]
    public void NestedClipsIntersectAndPopBackToTheOuterOne()
    {
        var clips = new ClipStack();
        Assert.Equal(new Rect(0, 0, 100, 100), clips.Push(new Rect(0, 0, 100, 100)));
        // Push returns the overlap with the clip already in force: 50 to 250 cut at 100 leaves 50
        // wide and 50 high.
        Assert.Equal(new Rect(50, 50, 50, 50), clips.Push(new Rect(50, 50, 200, 200)));
        var disjoint = clips.Push(new Rect(200, 200, 10, 10));
        // Clips that do not meet give an area of zero, not a negative size. Such a clip still
        // takes a place on the stack and needs its own Pop.
        Assert.Equal(0, disjoint.Width * disjoint.Height);
        Assert.True(clips.Pop());
        Assert.Equal(new Rect(50, 50, 50, 50), clips.Current);
        Assert.True(clips.Pop());
        Assert.True(clips.Pop());
        // Null stands for no clip at all, which differs from an empty clip that hides everything.
        Assert.Null(clips.Current);
        // Popping an empty stack reports false and does not throw.
        Assert.False(clips.Pop());
    }

    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.W, KeyboardKey.W)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.Space, KeyboardKey.Space)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.DownArrow, KeyboardKey.Down)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.RightArrow, KeyboardKey.Right)]
    [InlineData(KeyCode.LeftShift, KeyboardKey.LeftShift)]
    public void KeysMapBothWays(KeyCode code, KeyboardKey key)
    {
        // The pair must be in the table and the reverse lookup must agree with it.
        Assert.Contains((code, key), RaylibKeys.Map);
        Assert.Equal(code, RaylibKeys.ToKeyCode(key));
    }

    [Fact]
    public void EveryKeyCodeHasOneRaylibKeyAndExtrasFoldIn()
    {
        var mapped = RaylibKeys.Map.Select(m => m.Code).ToList();
        // A code listed twice would give it two raylib keys, so the count has to survive Distinct.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        // None means no key and is the one code left out; a new KeyCode without a table entry
        // fails here.
        foreach (var code in Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None)) Assert.Contains(code, mapped);
        // The reverse lookup accepts more keys than the table lists: right shift counts as left
        // shift and keypad Enter as Return.
        Assert.Equal(KeyCode.LeftShift, RaylibKeys.ToKeyCode(KeyboardKey.RightShift));
        Assert.Equal(KeyCode.Return, RaylibKeys.ToKeyCode(KeyboardKey.KpEnter));
        // A raylib key with no counterpart becomes None.
        Assert.Equal(KeyCode.None, RaylibKeys.ToKeyCode(KeyboardKey.Pause));
    }
}
