/*
 * Checks how UI rectangles are placed by anchors, by row and column layouts, and by a size fitter.
 * Expected values are canvas rectangles with Y pointing up, worked out by hand from the sizes,
 * padding and spacing. Some tests force a rebuild at once and others step the host, because a
 * layout also has to settle by itself before a frame is drawn.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot sits at the anchor plus
    /// anchoredPosition. In the pivot row the anchor is at (540, 660), so the pivot lands at (540,
    /// 690); with pivot x = 1 that is the right edge, so the rect starts at 340. With insets, the
    /// width is 1000 - 40 = 960 and the centre is 540 + 10, so x is 70.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchoring => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas rect (parent: 1000 x 600 at 40, 660)
        { "fixed at centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new Rect(440, 910, 200, 100) },
        { "fixed at top-left, pivot top-left", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 100), new Rect(50, 1140, 200, 100) },
        { "pivot moves the rect, not the anchor", new(0.5f, 0), new(0.5f, 0), new(1, 0), new(0, 30), new(200, 100), new Rect(340, 690, 200, 100) },
        { "stretched with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(10, 0), new(-40, -100), new Rect(70, 710, 960, 500) },
        { "stretched across the top", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 0), new(0, 150), new Rect(40, 1110, 1000, 150) },
    };

    [Theory]
    [MemberData(nameof(Anchoring))]
    public void AnchoredRectsLandWhereExpected(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var parent = SceneObject.CreateUi("Parent", Root);
        parent.UiRect.Place(Anchors.BottomLeft, new Vector2(40, 660), new Vector2(1000, 600), pivot: Vector2.Zero);
        var child = SceneObject.CreateUi(name, parent);
        var r = child.UiRect;
        r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size;

        // Read without stepping the host, so the rect must follow the properties just set.
        var got = r.CanvasRect;
        Assert.Equal(expected.X, got.X, 2);
        Assert.Equal(expected.Y, got.Y, 2);
        Assert.Equal(expected.Width, got.Width, 2);
        Assert.Equal(expected.Height, got.Height, 2);
    }

    /// <summary>
    /// Builds a panel covering x 100..600 and y 1000..1800, with items 100 high and 100, 150, 200
    /// and so on wide. The layout component is added last, when the children already exist.
    /// </summary>
    private (SceneObject panel, List<SceneObject> kids) Column(int count, Action<VerticalLayout> setup)
    {
        var panel = SceneObject.CreateUi("Column", Root);
        panel.UiRect.Place(Anchors.BottomLeft, new Vector2(100, 1000), new Vector2(500, 800), pivot: Vector2.Zero);
        var kids = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var k = SceneObject.CreateUi("Item" + i, panel);
            k.UiRect.SizeDelta = new Vector2(100 + 50 * i, 100);
            kids.Add(k);
        }
        panel.AddComponent(setup);
        return (panel, kids);
    }

    [Fact]
    public void VerticalLayoutStacksSkipsInactiveAndRebuildsImmediately()
    {
        var (panel, kids) = Column(3, l =>
        {
            l.Padding = new Padding(10, 20, 30, 40);
            l.Spacing = 5;
            l.ChildAlignment = Alignment.TopRight;
        });
        LayoutRebuilder.ForceRebuildImmediate(panel.UiRect);
        // Inner area: x 110..580, top at 1770.
        Assert.Equal(new Rect(480, 1670, 100, 100), Round(kids[0].UiRect.CanvasRect));
        Assert.Equal(new Rect(430, 1565, 150, 100), Round(kids[1].UiRect.CanvasRect));

        // The hidden item gives up both its slot and its spacing, so the third moves up to 1565
        // and keeps its own width of 200.
        kids[1].SetActive(false);
        LayoutRebuilder.ForceRebuildImmediate(panel.UiRect);
        Assert.Equal(new Rect(380, 1565, 200, 100), Round(kids[2].UiRect.CanvasRect));
    }

    [Fact]
    public void LayoutsRebuildBeforeDrawingWhenChildrenChange()
    {
        var (panel, kids) = Column(3, l => { l.Spacing = 10; l.ControlChildWidth = true; l.ChildAlignment = Alignment.Bottom; });
        Host.Step();
        Assert.Equal(500, kids[2].UiRect.CanvasRect.Width, 2);
        // With bottom alignment the last active child rests on the panel's lower edge at 1000,
        // which makes a missed rebuild visible below.
        Assert.Equal(1000, kids[2].UiRect.CanvasRect.YMin, 2);

        kids[2].SetActive(false);
        Host.Step();
        Assert.Equal(1000, kids[1].UiRect.CanvasRect.YMin, 2);

        var late = SceneObject.CreateUi("Late", panel);
        late.UiRect.SizeDelta = new Vector2(10, 60);
        Host.Step();
        Assert.Equal(1000, late.UiRect.CanvasRect.YMin, 2);
        // The new child is 60 high and becomes the last one, so the item above it starts at 1000 +
        // 60 + 10 = 1070.
        Assert.Equal(1070, kids[1].UiRect.CanvasRect.YMin, 2);

        // Left alone, a laid-out child may be moved by other means (a tween) without snapping back.
        late.UiRect.AnchoredPosition += new Vector2(0, 5);
        // No child was added, hidden or resized, so this frame must not run the layout again and
        // undo the offset.
        Host.Step();
        Assert.Equal(1005, late.UiRect.CanvasRect.YMin, 2);
    }

    [Fact]
    public void HorizontalLayoutPlacesCells()
    {
        var row = SceneObject.CreateUi("Row", Root);
        row.UiRect.Place(Anchors.BottomLeft, new Vector2(0, 0), new Vector2(1000, 200), pivot: Vector2.Zero);
        var cells = Enumerable.Range(0, 3).Select(i => SceneObject.CreateUi("C" + i, row)).ToList();
        row.AddComponent<HorizontalLayout>(l => { l.Spacing = 50; l.ChildAlignment = Alignment.Center; l.ControlChildHeight = true; });
        LayoutRebuilder.ForceRebuildImmediate(row.UiRect);
        // 3 x 100 + 2 x 50 = 400 wide, centred in 1000; controlled across the row, heights fill it.
        Assert.Equal(new Rect(300, 0, 100, 200), Round(cells[0].UiRect.CanvasRect));
        // Each cell advances by its width plus spacing, so the third starts at 300 + 2 x 150 =
        // 600.
        Assert.Equal(new Rect(600, 0, 100, 200), Round(cells[2].UiRect.CanvasRect));
    }

    /// <summary>
    /// Width must be settled before height: the column sets the text width to 400, wrapping then
    /// decides the line count, and the fitter takes the summed heights.
    /// </summary>
    [Fact]
    public void FitterGrowsContentWithWrappedTextRows()
    {
        var content = SceneObject.CreateUi("Content", Root);
        content.UiRect.Place(Anchors.TopLeft, Vector2.Zero, new Vector2(400, 0), pivot: new Vector2(0, 1));
        content.AddComponent<VerticalLayout>(l => { l.ControlChildWidth = true; l.ControlChildHeight = true; l.Spacing = 10; });
        content.AddComponent<ContentSizeFitter>();
        // 20 Chinese characters at 40 units are 800 wide: two lines of 48 at a width of 400.
        Platform.Ui.Text(content, "Long", new string('字', 20), 40, Color.White);
        Platform.Ui.Text(content, "Short", "OK", 40, Color.White);
        Host.Step();

        // Two lines of 48, the spacing and one line of 48 make 154. The pivot is at the top, so
        // the content grows downward and its upper edge stays at 1920.
        Assert.Equal(96 + 10 + 48, content.UiRect.Size.Y, 2);
        Assert.Equal(1920, content.UiRect.CanvasRect.YMax, 2);
        Assert.Equal(new[] { 10, 10 }, content.Find("Long")!.GetComponent<Text>()!.Lines.Select(l => l.Length));
    }

    /// <summary>
    /// Drops float noise so that whole rectangles can be compared for exact equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
