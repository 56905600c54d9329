/*
 * Measures the contrast of the text the arcade draws, in the light and the dark theme, and checks
 * the theme switch itself. Failures renders one frame into a fresh ContrastRecorder, which keeps
 * shapes in draw order and, for each text, how many shapes came before it. Finish must run after
 * the rendering and before Lines is read: it merges shadow and outline copies and works out the
 * colour behind each line by blending the earlier shapes. Contrast turns two colours into a ratio,
 * and the tests collect the lines that fall short from screen after screen, so that one report
 * names them together.
 */
using System.Numerics;
using System.Text;
using Korel.Arcade.Tests.Services;
using Korel.Platform;
using static Korel.Arcade.Tests.Keyboard.KeyboardDriver;

namespace Korel.Arcade.Tests.Looks;

/// <summary>
/// A frame drawn into a recorder instead of a window: every quad and circle with the colour it puts on the screen,
/// and every line of text with what lies under it at the moment it is drawn.
/// </summary>
internal sealed class ContrastRecorder : IGraphics
{
    /// <summary>
    /// ToLocal maps a screen point back into the quad's own space, so a rotated or scaled quad is
    /// tested against a plain rectangle. Clip is in screen coordinates, and null when no clip was
    /// in force at the draw.
    /// </summary>
    private readonly record struct Quad(Matrix3x2 ToLocal, Rect Local, Rect? Clip, Sprite? Sprite, Color Tint, bool Sliced);

    /// <summary>
    /// CanvasSize is the font size times the model's scale, without the scale to the screen, so it
    /// does not vary with the window. Behind is the least favourable of the sampled backgrounds;
    /// Outline is null when no outline was recognised.
    /// </summary>
    public sealed record TextLine(string Content, float CanvasSize, Color Color, Color Behind, Color? Outline);

    /// <summary>
    /// Holds a Color for a clear, a tuple for a circle and a Quad for a sprite, oldest first.
    /// Behind matches on these exact types and ignores others, so a new kind of shape needs a case
    /// there as well.
    /// </summary>
    private readonly List<object> _shapes = new();
    /// <summary>
    /// The top entry is already cut down by the clips around it, so it alone decides what is
    /// visible.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    /// <summary>
    /// Rasterized sprites, kept because one sprite may be sampled for many lines.
    /// </summary>
    private readonly Dictionary<Sprite, PixelBuffer> _pixels = new();
    /// <summary>
    /// Applied to each shape and text as it is recorded, so a later SetSpace leaves the earlier
    /// ones where they were.
    /// </summary>
    private Matrix3x2 _space = Matrix3x2.Identity;
    public readonly List<TextLine> Lines = new();

    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    public void SetSpace(in Matrix3x2 toScreen) => _space = toScreen;

    /// <summary>
    /// What was drawn before is covered, so the list starts again with the clear colour as its
    /// bottom layer.
    /// </summary>
    public void Clear(Color color)
    {
        _shapes.Clear();
        _shapes.Add(color);
    }

    public void DrawSprite(Sprite? sprite, in Matrix3x2 model, Rect localRect, Color tint, bool sliced = false)
    {
        if (tint.A <= 0.01f) return;
        // A matrix without an inverse, such as one with a zero scale, flattens the quad to
        // nothing, so there is no area to record.
        if (!Matrix3x2.Invert(model * _space, out var inv)) return;
        _shapes.Add(new Quad(inv, localRect, _clips.Count > 0 ? _clips.Peek() : null, sprite, tint, sliced));
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color) { }

    /// <summary>
    /// The radius grows by the length of the transformed x axis, which holds for a space that
    /// scales both axes alike. The tuple's element types must match the circle case in Behind.
    /// </summary>
    public void DrawCircle(Vector2 center, float radius, Color color) =>
        _shapes.Add((Vector2.Transform(center, _space), radius * new Vector2(_space.M11, _space.M12).Length(), color));

    /// <summary>
    /// Measuring waits for Finish, since only the following draws tell whether this is the line
    /// itself or a shadow or outline copy of it. The shape count marks what already lay beneath.
    /// </summary>
    public void DrawText(string text, in Matrix3x2 model, Vector2 topLeft, float fontSize, Color color) =>
        _raw.Add(new RawText(text, model * _space, new Vector2(model.M11, model.M12).Length(), topLeft, fontSize, color, _shapes.Count));

    private readonly record struct RawText(string Text, Matrix3x2 ToScreen, float Scale, Vector2 TopLeft, float Size, Color Color, int ShapesBefore);

    private readonly List<RawText> _raw = new();

    /// <summary>Measures the lines drawn. A line's shadow and outline are copies drawn just before it (one, four or
    /// five of them): the last of a run is the line itself, the four before it in one colour are its outline.</summary>
    public void Finish()
    {
        int i = 0;
        while (i < _raw.Count)
        {
            int j = i;
            // A run goes on while the text is the same, no shape came in between and the position
            // stays within 30 units of the run's first entry. The shape and distance tests keep
            // equal labels elsewhere on the screen from being merged.
            while (j + 1 < _raw.Count && _raw[j + 1].Text == _raw[i].Text && _raw[j + 1].ShapesBefore == _raw[i].ShapesBefore
                   && Vector2.Distance(_raw[j + 1].TopLeft, _raw[i].TopLeft) < 30) j++;
            var line = _raw[j];
            Color? outline = null;
            // With a shadow, four outline copies and the line, i is 0 and j is 5, so entries 4 and
            // 1 are compared, the last and first of the outline. With a shadow alone j - i is 1
            // and no outline is read.
            if (j - i >= 4 && _raw[j - 1].Color == _raw[j - 4].Color && _raw[j - 1].Color != line.Color) outline = _raw[j - 1].Color;
            Measure(line, outline);
            i = j + 1;
        }
        _raw.Clear();
    }

    private void Measure(RawText t, Color? outline)
    {
        float width = ApproximateTextMeasurer.Instance.Measure(t.Text, t.Size).X;
        Color worst = default;
        double worstRatio = double.MaxValue;
        // The middle and both quarters of the line, at half its height: the worst of them is the reading.
        foreach (float f in new[] { 0.25f, 0.5f, 0.75f })
        {
            var at = Vector2.Transform(t.TopLeft + new Vector2(width * f, -t.Size * 0.55f), t.ToScreen);
            var behind = Behind(at, t.ShapesBefore);
            double ratio = Contrast.Ratio(t.Color, behind);
            if (ratio < worstRatio) { worstRatio = ratio; worst = behind; }
        }
        Lines.Add(new TextLine(t.Text, t.Size * t.Scale, t.Color, worst, outline));
    }

    /// <summary>
    /// A nested clip can only narrow the one around it; each push needs its PopClip to bring the
    /// outer one back.
    /// </summary>
    public void PushClip(Rect screenRect) =>
        _clips.Push(_clips.Count > 0 ? Intersect(_clips.Peek(), screenRect) : screenRect);

    public void PopClip() => _clips.Pop();

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(new Vector2(a.XMin, a.YMin), new Vector2(b.XMin, b.YMin));
        var max = Vector2.Min(new Vector2(a.XMax, a.YMax), new Vector2(b.XMax, b.YMax));
        // Rectangles that do not meet would give a maximum below the minimum. Spans 0 to 10 and 20
        // to 30 give 20 and 10, which is raised to 20: an empty rectangle, not an inverted one.
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    /// <summary>The colour on the screen at a point: everything drawn so far, blended in order.</summary>
    private Color Behind(Vector2 screen, int count)
    {
        // Starts from black and applies only the first count shapes, those drawn before the text.
        // A shape that misses the point is passed over by continue and leaves the colour
        // unchanged.
        var c = new Vector3(0, 0, 0);
        for (int i = 0; i < count; i++)
        {
            var s = _shapes[i];
            Color top;
            switch (s)
            {
                case Color clear:
                    top = clear;
                    break;
                case (Vector2 centre, float radius, Color col):
                    if (Vector2.Distance(centre, screen) > radius) continue;
                    top = col;
                    break;
                case Quad q:
                    if (q.Clip is { } clip && !clip.Contains(screen)) continue;
                    var local = Vector2.Transform(screen, q.ToLocal);
                    if (!q.Local.Contains(local)) continue;
                    top = q.Sprite == null ? q.Tint : Sample(q, local) * q.Tint;
                    break;
                default:
                    continue;
            }
            // The shape's alpha is its share of the new colour: black at 0.5 over white gives mid
            // grey. The clamp keeps the blend between the two colours.
            c = Vector3.Lerp(c, new Vector3(top.R, top.G, top.B), Math.Clamp(top.A, 0, 1));
        }
        return new Color(c.X, c.Y, c.Z, 1);
    }

    /// <summary>
    /// Finds the sprite pixel shown at a local point; the caller has already checked that the point
    /// lies inside the quad.
    /// </summary>
    private Color Sample(Quad q, Vector2 local)
    {
        var sprite = q.Sprite!;
        if (!_pixels.TryGetValue(sprite, out var px)) _pixels[sprite] = px = sprite.Rasterize();
        float u = local.X - q.Local.XMin, v = local.Y - q.Local.YMin;
        int x, y;
        if (q.Sliced)
        {
            var (l, b, r, t) = sprite.Border;
            x = (int)Slice(u, q.Local.Width, l, r, sprite.Width);
            y = (int)Slice(v, q.Local.Height, b, t, sprite.Height);
        }
        else
        {
            x = (int)(u / q.Local.Width * sprite.Width);
            y = (int)(v / q.Local.Height * sprite.Height);
        }
        // A point on the far edge maps to the full width or height, one past the last pixel.
        x = Math.Clamp(x, 0, px.Width - 1);
        y = Math.Clamp(y, 0, px.Height - 1);
        return px.GetPixel(x, y);
    }

    /// <summary>
    /// Maps a position along one axis of a nine-sliced quad to the sprite's pixels: the borders
    /// keep their size and the middle stretches. With size 200, borders of 10 and 40 pixels, 5
    /// gives 5, 195 gives 35, and 100 gives 10 + 90 / 180 * 20 = 20. When the borders fill the
    /// whole size, the middle pixel is returned instead of dividing by zero.
    /// </summary>
    private static float Slice(float u, float size, int low, int high, int pixels)
    {
        if (u < low) return u;
        if (u > size - high) return pixels - (size - u);
        float inner = size - low - high;
        return inner <= 0 ? pixels / 2f : low + (u - low) / inner * (pixels - low - high);
    }
}

/// <summary>The contrast ratio of two colours, as the web's accessibility guidelines define it.</summary>
internal static class Contrast
{
    /// <summary>
    /// Undoes the sRGB encoding of a channel in the range 0 to 1, since luminance adds up linear
    /// light.
    /// </summary>
    private static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    /// <summary>
    /// The order of the arguments does not matter, because the lighter colour always goes on top.
    /// Equal colours give 1; white and black give 1.05 / 0.05 = 21.
    /// </summary>
    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

public sealed class ContrastTests
{
    /// <summary>
    /// The last argument of Assert.Equal compares to one decimal place, so the expected values need
    /// be no more exact than that.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFF, 0x000000, 21.0)]
    [InlineData(0xFFFFFF, 0xFF8A3D, 2.33)]
    [InlineData(0x777777, 0xFFFFFF, 4.48)]
    [InlineData(0x4A3426, 0xFFF3E3, 10.6)]
    public void RatioMatchesTheGuidelinesFormula(int a, int b, double expected) =>
        Assert.Equal(expected, Contrast.Ratio(Color.Hex((uint)a), Color.Hex((uint)b)), 1);

    // A button's label stays white while white reads on the fill, and turns dark on the brighter fills of the dark theme.
    [Theory]
    [InlineData(0xB9500E, 0xFFFFFF)]
    [InlineData(0x7B48B8, 0xFFFFFF)]
    [InlineData(0xFF7B7B, 0x1C1612)]
    [InlineData(0x45CDB9, 0x1C1612)]
    [InlineData(0xF2934F, 0x1C1612)]
    public void LabelInkOnAFillIsWhiteOnlyWhereWhiteReads(int fill, int ink) =>
        Assert.Equal(Color.Hex((uint)ink), Palette.InkOn(Color.Hex((uint)fill)));

    /// <summary>Draws the current frame into a recorder and lists every line of text below its minimum contrast.</summary>
    private static List<string> Failures(ArcadeHost app, string where)
    {
        // A frame passes first, so that what the caller has just changed, such as a card made
        // active, is up to date when drawn.
        app.Step();
        var rec = new ContrastRecorder();
        RenderPipeline.Render(app.Engine, rec);
        rec.Finish();
        // A frame without text would otherwise pass with nothing measured.
        Assert.NotEmpty(rec.Lines);
        // Text on a disabled button is exempt, as the guidelines have it for inactive controls.
        var inactive = app.Engine.Components.OfType<Text>()
            .Where(t => t.SceneObject.GetComponentInParent<Selectable>() is { IsInteractable: false })
            .Select(t => t.Content).ToHashSet();
        var failures = new List<string>();
        foreach (var line in rec.Lines)
        {
            // Recorded lines carry no component, so disabled labels are recognised by their
            // content. Text less than half opaque is not judged.
            if (line.Color.A < 0.5f || inactive.Contains(line.Content)) continue;
            double need = line.CanvasSize >= TypeScale.LargeText ? 3.0 : 4.5;
            double got = Contrast.Ratio(line.Color, line.Behind);
            // An outline sets the letters off by itself, so the better of the two readings counts:
            // 2.0 on the background but 6.0 against the outline passes as 6.0.
            if (line.Outline is { } o) got = Math.Max(got, Contrast.Ratio(line.Color, o));
            // The slack lets through a ratio that rounds to the limit: 4.496 would be printed as
            // 4.50 and is accepted for 4.5.
            if (got + 0.005 < need)
                failures.Add($"| {where} | {line.Content.Replace('\n', ' ')} | {line.CanvasSize:0} | #{Hex(line.Color)} on #{Hex(line.Behind)} | {got:0.00} < {need} |");
        }
        return failures;
    }

    private static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    /// <summary>
    /// The theme is stored before the host is created, so the hub is built in it from the start.
    /// The login prompt is left open; callers measure it or dismiss it.
    /// </summary>
    private static ArcadeHost Hub(bool dark)
    {
        var prefs = new MemoryPreferenceStore();
        if (dark) prefs.SetInt(LookSettings.DarkKey, 1);
        var app = new ArcadeHost(seed: 3, preferences: prefs);
        app.EnsureInput();
        app.StepSeconds(1f);
        return app;
    }

    private static void Close(ArcadeHost app)
    {
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(1f);
    }

    /// <summary>
    /// Fails once with a table of the lines gathered. Repeated rows are printed once, though the
    /// count in the heading includes them.
    /// </summary>
    private static void Report(List<string> failures, bool dark)
    {
        if (failures.Count == 0) return;
        var sb = new StringBuilder($"{failures.Count} texts under their contrast in the {(dark ? "dark" : "light")} theme:\n");
        sb.AppendLine("| where | text | size | colours | ratio |");
        foreach (var f in failures.Distinct()) sb.AppendLine(f);
        Assert.Fail(sb.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryTextOfTheHubAndTheServicesIsReadable(bool dark)
    {
        using var app = Hub(dark);
        // Measured before the prompt is dismissed, as the later steps no longer show it.
        var failures = Failures(app, "hub with login prompt");
        TabTo(app, "LaterButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        failures.AddRange(Failures(app, "hub"));

        foreach (var (opener, what) in new[] { ("SettingsButton", "settings"), ("ShopButton", "shop"), ("SignInButton", "sign-in"), ("DailyButton", "daily challenge") })
        {
            TabTo(app, opener);
            app.PressKey(KeyCode.Return);
            app.StepSeconds(1f);
            Assert.True(ServiceOverlays.AnyShown, $"{opener} opened nothing");
            failures.AddRange(Failures(app, what));
            // An open panel keeps Tab inside itself, so the next opener can be reached only after
            // this one is closed.
            Close(app);
        }

        TabTo(app, "SettingsButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        TabTo(app, "StatisticsButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        failures.AddRange(Failures(app, "statistics"));
        // One Esc for the statistics and one for the settings card they were opened from.
        Close(app);
        Close(app);

        TabTo(app, "AccountButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        failures.AddRange(Failures(app, "account"));
        TabTo(app, "LoginButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(0.5f);
        failures.AddRange(Failures(app, "login"));
        Report(failures, dark);
    }

    /// <summary>
    /// Collects inactive objects that have a direct child named "Card" or a telling name of their
    /// own. The search goes on through other objects, active or not, but stops at a match, so a
    /// card's inner parts are not listed separately.
    /// </summary>
    private static List<SceneObject> HiddenCards(Scene scene)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            bool card = !o.ActiveSelf && (o.Children.Any(c => c.Name == "Card")
                || o.Name.Contains("GameOver") || o.Name.Contains("Result") || o.Name.Contains("LevelComplete"));
            if (card) found.Add(o);
            else foreach (var c in o.Children) Walk(c);
        }
        foreach (var root in scene.RootObjects) Walk(root);
        return found;
    }

    public static TheoryData<string, bool> Games()
    {
        var data = new TheoryData<string, bool>();
        foreach (var game in GameModule.All)
        {
            data.Add(game.SceneName, false);
            data.Add(game.SceneName, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void EveryTextOfEachGamesHudAndItsPanelsIsReadable(string sceneName, bool dark)
    {
        using var app = Hub(dark);
        TabTo(app, "LaterButton");
        app.PressKey(KeyCode.Return);
        app.Step(2);
        var scene = OpenByKeys(app, sceneName);
        var failures = Failures(app, sceneName);
        // The game's own cards (game over, results, level cleared), each shown alone over the HUD.
        foreach (var card in HiddenCards(scene))
        {
            card.SetActive(true);
            failures.AddRange(Failures(app, sceneName + " " + card.Name));
            // Hidden again, so that it does not cover or add text to the next reading.
            card.SetActive(false);
        }

        // The panel may be inactive until shown, so inactive objects are searched too; the result
        // is null for a scene without one.
        var rank = scene.RootObjects.Select(r => r.GetComponentInChildren<PanelRank>(includeInactive: true)).FirstOrDefault(p => p != null);
        if (rank != null)
        {
            rank.Show();
            app.StepSeconds(1f);
            failures.AddRange(Failures(app, sceneName + " rank panel"));
            Close(app);
        }
        // Games with a null or empty leaderboard id skip this step.
        if (GameModule.Find(sceneName)!.LeaderboardId is { Length: > 0 } id)
        {
            LeaderboardManager.Instance.OpenLeaderboard(id, false);
            app.StepSeconds(1f);
            failures.AddRange(Failures(app, sceneName + " leaderboard"));
        }
        Report(failures, dark);
    }
}

/// <summary>The dark theme: switched in the settings card by keys, kept, and the hub drawn anew in it at once.</summary>
public sealed class DarkThemeTests
{
    [Fact]
    public void TheSwitchIsKeptAndTheHubRedrawsInTheOtherTheme()
    {
        using var app = new ArcadeHost(seed: 5);
        app.EnsureInput();
        app.StepSeconds(1f);
        Assert.Equal(0, app.Prefs.GetInt(LookSettings.DarkKey));
        Assert.Equal(Color.Hex(0xFFF3E3), Camera.Of(Scenes.Get(ArcadeApp.HubSceneName))!.BackgroundColor);

        // Switches to dark and back again; the second pass relies on the state the first one left.
        foreach (var (expected, background) in new[] { (1, 0x1C1612u), (0, 0xFFF3E3u) })
        {
            TabTo(app, "SettingsButton");
            app.PressKey(KeyCode.Return);
            app.StepSeconds(1f);
            TabTo(app, "Switch_" + LookSettings.DarkKey);
            app.PressKey(KeyCode.Return);
            app.StepSeconds(1f);
            Assert.Equal(expected, app.Prefs.GetInt(LookSettings.DarkKey));
            // Fetched after the switch, because the hub has been rebuilt and a scene taken earlier
            // could be the old one.
            var hub = Scenes.Get(ArcadeApp.HubSceneName);
            Assert.True(hub.IsLoaded);
            Assert.Equal(Color.Hex(background), Camera.Of(hub)!.BackgroundColor);
            // The rebuilt hub still opens a game.
            var game = OpenByKeys(app, "Game7_2048");
            Assert.True(game.IsLoaded);
            app.PressKey(KeyCode.Escape);
            // The hub must be back before the next pass can Tab to its settings button.
            app.StepSeconds(3f);
            Assert.True(app.Hub.Panel.ActiveSelf);
        }
    }
}
