/*
 * Checks what world-space renderers send to the graphics interface, by putting a recording
 * IGraphics into a headless host. The constructor installs the recorder and makes the first
 * camera; a test then builds scene objects, calls Frame to empty the lists and step the host once,
 * and compares the recorded sprites, lines, circles, clears and fills with the camera's own
 * projection. xUnit makes a new instance for each test, so host, recorder and camera are not
 * shared between tests. The allocation test leaves the host loop and calls the particle burst
 * directly.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Platform.Tests.Rendering;

/// <summary>World renderers drawn by the real pipeline into a recording graphics, headless.</summary>
public sealed class WorldRendererTests : IDisposable
{
    private sealed class Recorder : IGraphics
    {
        public readonly List<(Sprite? sprite, Matrix3x2 toScreen, Rect rect, Color tint)> Sprites = new();
        public readonly List<(Vector2 a, Vector2 b, float width)> Lines = new();
        public readonly List<(Vector2 c, float r, Color color)> Circles = new();
        /// <summary>
        /// The transform last given to SetSpace. It is applied at the moment a draw is recorded, so
        /// stored positions are already on screen and a later SetSpace does not move them.
        /// </summary>
        private Matrix3x2 _space = Matrix3x2.Identity;
        /// <summary>
        /// Turned off by the allocation test, so that the growth of these lists does not count
        /// towards the measured bytes.
        /// </summary>
        public bool Recording = true;

        public Vector2 ScreenSize => new(1080, 1920);
        public void SetSpace(in Matrix3x2 toScreen) => _space = toScreen;
        public readonly List<Color> Clears = new();
        public readonly List<Color> Fills = new();
        public void Clear(Color color) { if (Recording) Clears.Add(color); }
        public void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false)
        {
            // Matrix3x2 works on row vectors, so model * _space applies the model first and the
            // space second. A draw without a sprite goes to Fills with its tint alone, which is
            // how the see-through background is counted.
            if (Recording && sprite != null) Sprites.Add((sprite, model * _space, localRect, tint));
            if (Recording && sprite == null) Fills.Add(tint);
        }
        public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
        {
            if (Recording) Lines.Add((Vector2.Transform(a, _space), Vector2.Transform(b, _space), width));
        }
        public void DrawCircle(Vector2 center, float radius, Color color)
        {
            // Only the centre is taken to screen space; the radius is kept as passed, so tests
            // compare it in the caller's units.
            if (Recording) Circles.Add((Vector2.Transform(center, _space), radius, color));
        }
        public void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color) { }
        public void PushClip(Rect screenRect) { }
        public void PopClip() { }
    }

    private readonly HeadlessHost _host = new();
    private readonly Recorder _g = new();
    private readonly Camera _camera;

    public WorldRendererTests()
    {
        _host.Backend.Graphics = _g;
        _camera = SceneObject.Create("Main Camera").AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    private void Frame()
    {
        // Emptying the lists before the step leaves just one frame in them, which is what lets
        // Assert.Single count the draws of a frame.
        _g.Sprites.Clear(); _g.Lines.Clear(); _g.Circles.Clear(); _g.Clears.Clear(); _g.Fills.Clear();
        _host.Step();
    }

    /// <summary>
    /// 200 by 100 pixels come out as 2 by 1 world units in the test below, so a picture without a
    /// set size takes 100 pixels to the unit.
    /// </summary>
    private static readonly Sprite Wide = new("wide", 200, 100, null);

    [Theory]
    // Over an opaque camera background the scene below is hidden: its world is not drawn and that background is the
    // frame's clear. Over a see-through one, or none, the scene below shows, its own opaque background the clear.
    [InlineData(1f, true, new[] { "top" }, true, 0)]
    [InlineData(0.5f, true, new[] { "below", "top" }, false, 1)]
    [InlineData(1f, false, new[] { "below", "top" }, false, 0)]
    public void SceneUnderAnOpaqueCameraBackgroundIsNotDrawn(float alpha, bool clears, string[] drawn, bool clearIsTop, int fills)
    {
        var top = Color.Hex(0x336699).WithAlpha(alpha);
        var below = Color.Hex(0x202020);
        _camera.BackgroundColor = below;
        SceneObject.Create("below").AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("below", 10, 10, null));
        _host.Engine.Scenes.Register("Top", scene =>
        {
            SceneObject.Create("Main Camera").AddComponent<Camera>(c => { c.BackgroundColor = top; c.ClearBackground = clears; });
            SceneObject.Create("top").AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("top", 10, 10, null));
        });
        Scenes.LoadAdditive("Top");
        // The additive load gets a step of its own; Frame then throws away what that step drew and
        // records the frame after it.
        _host.Step();
        Frame();
        Assert.Equal(drawn, _g.Sprites.Select(s => s.sprite!.Name).ToArray());
        // There is one clear per frame even with two cameras. At alpha 0.5 it has the lower
        // scene's colour, and the upper background arrives as a fill instead.
        Assert.Equal(clearIsTop ? top : below, Assert.Single(_g.Clears));
        // Only a see-through background is painted over what is below it.
        Assert.Equal(fills, _g.Fills.Count);
    }

    [Fact]
    public void SpriteIsCentredAtItsWorldSizeAndFlipsMirrorIt()
    {
        var o = SceneObject.Create("s");
        o.Transform.Position = new Vector2(1, 2);
        var r = o.AddComponent<SpriteRenderer>(s => s.Sprite = Wide);
        Frame();
        var (sprite, m, rect, _) = Assert.Single(_g.Sprites);
        Assert.Same(Wide, sprite);
        Assert.Equal(Rect.FromCenter(Vector2.Zero, new Vector2(2, 1)), rect);
        Assert.True(Vector2.Distance(_camera.WorldToScreen(new Vector2(1, 2)), Vector2.Transform(Vector2.Zero, m)) < 0.01f);
        // Local (1, 0.5) is the far corner of the 2 by 1 rect. Around the position (1, 2) it lands
        // on world (2, 2.5), which checks the scale as well as the place.
        Assert.True(Vector2.Distance(_camera.WorldToScreen(new Vector2(2, 2.5f)), Vector2.Transform(new Vector2(1, 0.5f), m)) < 0.01f);

        r.FlipX = true;
        r.Size = new Vector2(4, 4);
        Frame();
        (_, m, rect, _) = Assert.Single(_g.Sprites);
        Assert.Equal(new Rect(-2, -2, 4, 4), rect);
        // The rect itself is not flipped; the matrix mirrors it. Local x = 2 lands on world x = 1
        // - 2 = -1.
        Assert.True(Vector2.Distance(_camera.WorldToScreen(new Vector2(-1, 2)), Vector2.Transform(new Vector2(2, 0), m)) < 0.01f, "the right edge is drawn on the left");
        // Screen y grows upwards here, as the falling particles below also show, so the camera
        // adds no mirroring and the negative sign comes from the flip alone.
        Assert.True(m.GetDeterminant() < 0);

        r.Color = Color.White.WithAlpha(0);
        Frame();
        Assert.Empty(_g.Sprites);
        // Bounds follow position and size even when zero alpha keeps the sprite from being drawn:
        // the centre (1, 2) less half of 4 gives the corner (-1, 0).
        Assert.Equal(new Rect(-1, 0, 4, 4), r.Bounds);
    }

    [Fact]
    public void LineInLocalSpaceFollowsItsObjectAndWorldLineDoesNot()
    {
        var parent = SceneObject.Create("p");
        parent.Transform.Position = new Vector2(2, 0);
        parent.Transform.LocalRotation = 90;
        var local = parent.AddComponent<LineRenderer>(l => { l.SetPositions(Vector2.Zero, new Vector2(1, 0)); l.UseWorldSpace = false; });
        // A child of the turned and moved parent, so its end would also land on (2, 1) if
        // world-space lines followed their object. The local line gets there because 90 degrees
        // take (1, 0) to (0, 1), and the parent's (2, 0) is added.
        var world = SceneObject.Create("w", parent).AddComponent<LineRenderer>(l => l.SetPositions(Vector2.Zero, new Vector2(1, 0)));
        Frame();
        Assert.Equal(2, _g.Lines.Count);
        Assert.True(Vector2.Distance(new Vector2(2, 1), local.WorldEnd) < 1e-4f);
        Assert.Contains(_g.Lines, l => Vector2.Distance(l.b, _camera.WorldToScreen(new Vector2(2, 1))) < 0.01f);
        Assert.Contains(_g.Lines, l => Vector2.Distance(l.b, _camera.WorldToScreen(new Vector2(1, 0))) < 0.01f);
        Assert.Equal(new Vector2(1, 0), world.WorldEnd);
    }

    [Fact]
    public void ShapesDrawACircleOfTheirSizeOrATintedRoundedPicture()
    {
        var c = SceneObject.Create("c");
        c.Transform.LocalScale = new Vector2(2, 2);
        c.AddComponent<ShapeRenderer>(s => { s.Size = new Vector2(1, 3); s.Color = Color.Red; });
        var b = SceneObject.Create("b").AddComponent<ShapeRenderer>(s =>
        {
            s.Kind = ShapeKind.RoundedRect; s.Size = new Vector2(2, 1); s.CornerRadius = 0.25f; s.Color = Color.Blue;
        });
        Frame();
        var circle = Assert.Single(_g.Circles);
        // Width 1 under scale 2 gives a diameter of 2 and so a radius of 1; the larger side, 3,
        // does not count.
        Assert.Equal(1f, circle.r, 4);
        Assert.Equal(Color.Red, circle.color);
        var (sprite, _, rect, tint) = Assert.Single(_g.Sprites);
        Assert.Equal(Rect.FromCenter(Vector2.Zero, new Vector2(2, 1)), rect);
        Assert.Equal(Color.Blue, tint);
        Assert.Equal(2, sprite!.Width / sprite.Height);
        var pb = sprite.Rasterize();
        Assert.Equal(0f, pb.GetPixel(0, 0).A);
        // The picture is white inside and clear at the corner, so the shape's colour comes only
        // from the tint passed with the draw.
        Assert.Equal(Color.White, pb.GetPixel(sprite.Width / 2, sprite.Height / 2));
    }

    [Fact]
    public void BurstEmitsFallsFadesAndEndsOnGameTime()
    {
        var o = SceneObject.Create("fx");
        o.Transform.Position = new Vector2(0, 1);
        var burst = o.AddComponent<ParticleBurst>(p =>
        {
            // Equal minimum and maximum values and no spread put the particles on one path, so a
            // single set of bounds can be asserted for them all.
            p.MinSpeed = p.MaxSpeed = 2; p.MinLifetime = p.MaxLifetime = 0.5f; p.Spread = 0; p.Direction = 0;
            p.Gravity = new Vector2(0, -10); p.StartSize = 0.4f; p.EndSize = 0;
        });
        _host.Step();
        burst.Play(12);
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.AliveCount);

        GameClock.TimeScale = 0;
        // Thirty steps would use up the 0.5 s lifetime if the burst ran on real time; with the
        // time scale at 0 not one particle may age out.
        _host.Step(30);
        Assert.Equal(12, burst.AliveCount);
        GameClock.TimeScale = 1;

        _host.Step(12);
        Frame();
        Assert.Equal(12, _g.Circles.Count);
        var start = _camera.WorldToScreen(new Vector2(0, 1));
        Assert.All(_g.Circles, c =>
        {
            Assert.True(c.c.X > start.X + 10, "moved along the emission direction");
            Assert.True(c.c.Y < start.Y, "gravity pulls down");
            // StartSize is a diameter, so the radius starts at 0.2 and shrinks to 0. The range
            // leaves out both ends to prove that the particle is part way through.
            Assert.InRange(c.r, 0.01f, 0.19f);
        });
        _host.StepSeconds(0.3f);
        Assert.False(burst.IsPlaying);
        Frame();
        Assert.Empty(_g.Circles);
    }

    [Fact]
    public void WarmBurstAllocatesNothing()
    {
        var burst = SceneObject.Create("fx").AddComponent<ParticleBurst>(p => p.Sprite = Wide);
        _host.Step();
        _g.Recording = false;
        void Rounds()
        {
            for (int round = 0; round < 3; round++)
            {
                burst.Play(64);
                // Update and DrawWorld are called directly, so allocations elsewhere in the engine
                // loop stay out of the measurement.
                for (int i = 0; i < 10; i++) { burst.Update(); burst.DrawWorld(_g); }
            }
        }
        // A warm-up run: buffers may grow and methods may be compiled here. Clear then empties the
        // burst, so the measured run starts without particles left from this one.
        Rounds();
        burst.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rounds();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Particles are still alive at the end, so the zero above was not measured on an idle
        // burst.
        Assert.True(burst.IsPlaying);
    }
}
