/*
 * Opens the hub, the shop and the sign-in panel in a real host and measures the widgets there. The
 * tests share a few checks: AssertInside and AssertApart compare rectangles, and AssertReadable
 * compares the colours of labels and their background. The panels are opened by taps, and a step
 * follows before anything is measured, so the checks see the widgets as the player would.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

/// <summary>Where the services' widgets land on the hub and in their panels, in canvas units.</summary>
public sealed class HubServicesLayoutTests
{
    private static readonly Rect CanvasArea = new(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);

    /// <summary>
    /// CanvasRect gives each widget in the same canvas units, so widgets under different parents
    /// can be compared directly.
    /// </summary>
    private static Rect R(SceneObject o) => o.UiRect.CanvasRect;

    /// <summary>
    /// Half a unit of slack absorbs rounding: in an outer area from 0 to 100, a right edge at 100.5
    /// passes and one at 101 fails.
    /// </summary>
    private static void AssertInside(Rect outer, SceneObject o)
    {
        var r = R(o);
        const float slack = 0.5f;
        Assert.True(r.XMin >= outer.XMin - slack && r.XMax <= outer.XMax + slack && r.YMin >= outer.YMin - slack && r.YMax <= outer.YMax + slack,
            $"'{o.Name}' {r} sticks out of {outer}");
    }

    /// <summary>
    /// The inner loop starts after i, so each pair is compared once and no object with itself;
    /// three objects make three comparisons.
    /// </summary>
    private static void AssertApart(IReadOnlyList<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++)
            for (int j = i + 1; j < objects.Count; j++)
                Assert.False(R(objects[i]).Overlaps(R(objects[j])),
                    $"'{objects[i].Name}' {R(objects[i])} overlaps '{objects[j].Name}' {R(objects[j])}");
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted. The
    /// weights add up to 1, so white gives 1 and black 0. Alpha plays no part.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter. Black on
    /// white gives 1.05 / 0.05 = 21, and two equal colours give 1.
    /// </summary>
    private static double Contrast(Color x, Color y)
    {
        double a = Luminance(x), b = Luminance(y);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>
    /// Each label on its image reads at 4.5:1 at least, the least for body text, and the
    /// image is opaque, or what lies beneath would show through.
    /// </summary>
    private static void AssertReadable(SceneObject widget)
    {
        var image = widget.GetComponent<Image>()!;
        // Colour times tint is what gets drawn, so a disabled button is judged by its disabled
        // look.
        var back = image.Color * image.Tint;
        Assert.True(back.A > 0.99f, $"'{widget.Name}' is see-through ({back.A})");
        const double least = 4.5;
        foreach (var text in widget.GetComponentsInChildren<Text>())
        {
            double ratio = Contrast(back, text.Color * text.Tint);
            Assert.True(ratio >= least, $"'{text.Content}' on '{widget.Name}' has contrast {ratio:0.00}, under {least:0.00}");
        }
    }

    /// <summary>
    /// The login card and the account chip share one place in the bar, with only one of them usable
    /// at a time. The test goes from card to chip and back, and the other two buttons must not
    /// move.
    /// </summary>
    [Fact]
    public void ServiceButtonsSitInTheBottomBarClearOfTheHeaderAndTheListAndStayPutWhenTheLoginCardHides()
    {
        using var app = new ArcadeHost();
        app.Step(3);
        var ui = ServiceOverlays.Current;
        Assert.True(ui.LoginPanel!.ActiveInHierarchy, "no account: the login prompt is up");
        var hub = new[] { "Title", "Subtitle", "SettingsButton", "FilterRow", "GameList" }.Select(app.HubWidget).ToList();
        var bar = R(app.HubWidget("BottomBar"));
        var signIn = ui.SignInButton!.SceneObject;
        var shop = ui.ShopButton!.SceneObject;
        var account = ui.AccountButton!.SceneObject;

        // Runs for whichever of card and chip is showing; the two overlap by design and would fail
        // AssertApart together.
        void Check(SceneObject first)
        {
            var services = new[] { first, signIn, shop };
            foreach (var s in services)
            {
                Assert.True(s.ActiveInHierarchy, $"'{s.Name}' is hidden");
                AssertInside(CanvasArea, s);
                AssertInside(bar, s);
                foreach (var h in hub) Assert.False(R(s).Overlaps(R(h)), $"'{s.Name}' {R(s)} overlaps the hub's '{h.Name}' {R(h)}");
            }
            AssertApart(services);
            // The left edge of the group plus its right edge equals the canvas width only if both
            // margins are equal. With a width of 1000, edges at 100 and 900 add up to 1000.
            Assert.Equal(Screen.ReferenceWidth, services.Min(s => R(s).XMin) + services.Max(s => R(s).XMax), 1.0);
        }

        var card = ui.LoginPanel;
        Check(card);
        var pieces = new[] { "Title", "LoginButton", "LaterButton" }.Select(n => card.Find(n)!).ToList();
        foreach (var p in pieces) AssertInside(R(card), p);
        AssertApart(pieces);
        // The chip waits under the card, in the same place.
        AssertInside(R(card), account);
        // Taken while the card is up, then compared after it hides and again after it returns.
        var places = new[] { signIn, shop }.Select(R).ToList();

        app.Tap(card.Find("LaterButton")!);
        app.Step();
        Assert.False(card.ActiveSelf);
        Check(account);
        Assert.Equal(places, new[] { signIn, shop }.Select(R).ToList());

        // A tap where the card was reaches the chip under it, which brings the card back; nothing else opens.
        app.Tap(Screen.CanvasToScreen(R(card).Center));
        app.Step();
        Assert.True(card.ActiveSelf);
        Assert.False(ui.SignInPanel!.ActiveSelf);
        Assert.False(ui.ShopPanel!.ActiveSelf);
        Assert.Equal(places, new[] { signIn, shop }.Select(R).ToList());
    }

    [Fact]
    public void ShopOpenedFromTheHubKeepsItsPiecesApartAndItsLabelsReadable()
    {
        using var app = new ArcadeHost();
        var ui = ServiceOverlays.Current;
        app.Tap(ui.ShopButton!.SceneObject);
        app.Step();
        Assert.True(ui.ShopPanel!.ActiveInHierarchy);
        var card = ui.ShopPanel.Find("Card")!;
        AssertInside(CanvasArea, card);
        AssertInside(R(card), card.Find("Close")!);

        var rows = new[] { "SkinAnimal", "SkinCat", "PopColorSelect", "PopHamer", "GoldBomb" }.Select(n => card.Find(n)!).ToList();
        foreach (var row in rows)
        {
            AssertInside(R(card), row);
            // Pieces that a row does not have are dropped by OfType, so a row without a count or
            // an owned label is still valid. The button is required by the readability check
            // below.
            var pieces = new[] { "Icon", "Name", "Owned", "Count", "Button" }.Select(row.Find).OfType<SceneObject>().ToList();
            foreach (var p in pieces) AssertInside(R(row), p);
            AssertApart(pieces);
            AssertReadable(row.Find("Button")!);
        }
        AssertApart(rows);

        var shop = ShopController.Instance;
        // Raising the rewards directly skips the video. The cat skin is a day item, so its button
        // turns off and its disabled colours can be checked.
        shop.OnReward("Shop_SkinCat");
        shop.OnReward("Shop_PopHamer");
        app.StepSeconds(0.6f);
        Assert.False(shop.RowOf("Shop_SkinCat")!.Button!.Interactable);
        AssertReadable(shop.RowOf("Shop_SkinCat")!.Button!.SceneObject);
        // The tip shows in a band of its own, not over an item.
        Assert.True(shop.SucessTip!.ActiveInHierarchy);
        AssertInside(R(card), shop.SucessTip);
        AssertReadable(shop.SucessTip);
        // The tip is checked together with all the rows, since it appears while they are still
        // showing.
        AssertApart(rows.Append(shop.SucessTip).ToList());
    }

    /// <summary>
    /// Checks the layout before the claim and the colours after it, because claiming changes the
    /// button's look and puts a mark on a tile.
    /// </summary>
    [Fact]
    public void SignInOpenedFromTheHubShowsItsTilesApartAndStaysReadableOnceClaimed()
    {
        using var app = new ArcadeHost();
        var ui = ServiceOverlays.Current;
        app.Tap(ui.SignInButton!.SceneObject);
        app.Step();
        Assert.True(ui.SignInPanel!.ActiveInHierarchy);
        var card = ui.SignInPanel.Find("Card")!;
        AssertInside(CanvasArea, card);
        var tiles = Enumerable.Range(1, Daily_Reward.Steps).Select(i => card.Find("Day" + i)!).ToList();
        var claim = card.Find("normalButton")!;
        // The close button only has to lie inside the card; it is left out of the overlap check
        // that follows.
        foreach (var o in tiles.Append(claim).Append(card.Find("Close")!)) AssertInside(R(card), o);
        AssertApart(tiles.Append(claim).ToList());

        app.Tap(claim);
        app.Step();
        Assert.False(Daily_Reward.Instance.normalButton!.Interactable);
        AssertReadable(claim);
        // A new host has no stored claims, so the first claim marks the first tile.
        var mark = tiles[0].Find("Get")!;
        Assert.True(mark.ActiveInHierarchy);
        AssertReadable(mark);
    }
}
