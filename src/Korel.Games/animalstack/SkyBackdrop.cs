/*
 * Paints the sky behind the tower as a function of world height, so the scene changes simply
 * because the camera climbs. The constructor lays out clouds and stars once; afterwards LateUpdate
 * gives the camera the sky colour at its own height, and DrawWorld covers the view with colour
 * bands, then stars, then clouds. SkyAt supplies the colour for both, which keeps background and
 * bands in agreement.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.AnimalStack;

/// <summary>
/// The sky behind the tower, painted by height: pale morning blue near the ground, deeper blue higher up, dusk
/// violet and then stars far above. Clouds hang at fixed heights, so climbing the camera passes them by.
/// </summary>
internal sealed class SkyBackdrop : Component, IWorldDrawable
{
    public Camera? camera;
    public int SortingOrder { get; set; } = -100;

    private const int Bands = 40;
    /// <summary>
    /// Must stay in ascending y, because SkyAt takes the first stop above the height as the upper
    /// end of its blend.
    /// </summary>
    private static readonly (float y, Color c)[] Stops =
    {
        (-4f, Color.Hex(0xD9F4FF)), (6f, Color.Hex(0xAEE2FB)), (18f, Color.Hex(0x7EC3F2)),
        (32f, Color.Hex(0x6C8BE0)), (46f, Color.Hex(0x6A5BB8)), (60f, Color.Hex(0x2C2761)), (80f, Color.Hex(0x12123A)),
    };

    private readonly (Vector2 at, float size, int variant)[] _clouds;
    private readonly Vector3[] _stars;

    public SkyBackdrop()
    {
        // The fixed seed gives the same layout on each construction. Clouds and stars share this
        // one sequence, so an added or removed call shifts the values after it.
        var rng = new Random(17);
        var clouds = new List<(Vector2, float, int)>();
        for (float y = 3f; y < 52f; y += 3.2f + (float)rng.NextDouble() * 2.5f)
            clouds.Add((new Vector2((float)(rng.NextDouble() * 9 - 4.5), y), 1.6f + (float)rng.NextDouble() * 1.6f, rng.Next(0, 3)));
        _clouds = clouds.ToArray();
        _stars = new Vector3[90];
        for (int i = 0; i < _stars.Length; i++)
            _stars[i] = new Vector3((float)(rng.NextDouble() * 11 - 5.5), 34 + (float)rng.NextDouble() * 70, (float)rng.NextDouble());
    }

    public static Color SkyAt(float y)
    {
        if (y <= Stops[0].y) return Stops[0].c;
        // Height 12 lies between the stops at 6 and 18, so the blend is (12 - 6) / 12 = 0.5.
        for (int i = 1; i < Stops.Length; i++)
            if (y < Stops[i].y)
                return Color.Lerp(Stops[i - 1].c, Stops[i].c, (y - Stops[i - 1].y) / (Stops[i].y - Stops[i - 1].y));
        return Stops[^1].c;
    }

    public override void LateUpdate()
    {
        if (camera != null) camera.BackgroundColor = SkyAt(camera.Transform.Position.Y);
    }

    public void DrawWorld(IGraphics g)
    {
        if (camera == null) return;
        var centre = camera.Transform.Position;
        float half = camera.Size, width = camera.HalfWidth * 2 + 0.5f;
        float bottom = centre.Y - half, band = 2 * half / Bands;
        for (int i = 0; i < Bands; i++)
        {
            float y = bottom + (i + 0.5f) * band;
            var model = Matrix3x2.CreateTranslation(centre.X, y);
            // Bands are 2% taller than their spacing, so neighbours overlap and leave no seam.
            g.DrawSprite(null, model, Rect.FromCenter(Vector2.Zero, new Vector2(width, band * 1.02f)), SkyAt(y));
        }
        float time = (float)GameClock.Time;
        foreach (var s in _stars)
        {
            if (s.Y < bottom - 0.2f || s.Y > bottom + 2 * half + 0.2f) continue;
            // Stars fade in between heights 34 and 48; one at 41 gets 0.5.
            float fade = Math.Clamp((s.Y - 34f) / 14f, 0, 1);
            float twinkle = 0.6f + 0.4f * MathF.Sin(time * (1.5f + s.Z * 2) + s.Z * 20);
            g.DrawCircle(new Vector2(s.X, s.Y), 0.03f + s.Z * 0.035f, Color.White.WithAlpha(fade * twinkle));
        }
        foreach (var (at, size, variant) in _clouds)
        {
            if (at.Y + size < bottom || at.Y - size > bottom + 2 * half) continue;
            float drift = MathF.Sin(time * 0.05f + at.Y) * 0.4f;
            var model = Matrix3x2.CreateTranslation(at.X + drift, at.Y);
            // Gives 0.9 up to height 30, 0.5 at 40 and 0.3 from 45 on, where the clamp ends the
            // fade.
            float alpha = 0.9f - Math.Clamp((at.Y - 30f) / 25f, 0, 0.6f);
            g.DrawSprite(AnimalStackArt.Cloud(variant), model, Rect.FromCenter(Vector2.Zero, new Vector2(size, size / 2)), Color.White.WithAlpha(alpha));
        }
    }
}
