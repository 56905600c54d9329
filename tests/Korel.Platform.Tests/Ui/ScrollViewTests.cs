/*
 * Drives a scroll view through a headless host with swipes, taps, wheel turns and direct property
 * writes, then checks its offset, its normalised position, the rows' canvas rectangles and the
 * clicks they recorded. The constructor builds the list and lays it out, and xUnit makes a new
 * instance for every test, so offsets and clicks never carry over. Offset grows downwards from 0
 * at the top to 990, while the normalised position runs the other way, from 1 to 0. Input queued
 * on the backend takes effect at the next host step.
 */
using System.Numerics;

namespace Korel.Platform.Tests.Ui;

public sealed class ScrollViewTests : UiFixture
{
    private readonly List<string> _clicks = new();
    private readonly ScrollView _view;
    private readonly List<Button> _rows = new();

    // A 600-high viewport at y 400..1000 over 10 rows of 150 with 10 spacing: 1590 of content, 990 scrollable.
    public ScrollViewTests()
    {
        var frame = Platform.Ui.Node(Root, "Frame");
        frame.UiRect.Place(Anchors.BottomLeft, new Vector2(540, 700), new Vector2(800, 600));
        _view = Platform.Ui.ScrollView(frame, "List", spacing: 10);
        for (int i = 0; i < 10; i++)
        {
            var b = Platform.Ui.Button(_view.Content!.SceneObject, "Row" + i, null, Color.White, "Game " + i, null);
            // The listener captures a variable, not its value: with i itself, every row would
            // record "Row10" once the loop had ended.
            int n = i;
            b.OnClick.AddListener(() => _clicks.Add("Row" + n));
            b.UiRect.SizeDelta = new Vector2(0, 150);
            _rows.Add(b);
        }
        // Rows have their final rectangles from here on, so tests can read them without stepping a
        // frame first.
        LayoutRebuilder.ForceRebuildImmediate(_view.Content!);
    }

    [Fact]
    public void LayoutFillsContentFromTheTop()
    {
        // Ten rows of 150 and nine gaps of 10 make 1590; less the 600 viewport, 990 is left.
        Assert.Equal(1590, _view.Content!.Size.Y, 2);
        Assert.Equal(990, _view.ScrollableHeight, 2);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
        var first = _rows[0].UiRect.CanvasRect;
        Assert.Equal(1000, first.YMax, 2);
        Assert.Equal(800, first.Width, 2);
        Assert.Equal(140, first.XMin, 2);
        Assert.Equal(1000 - 160, _rows[1].UiRect.CanvasRect.YMax, 2);
    }

    [Fact]
    public void DragScrollsAndDoesNotClick()
    {
        Host.Step();
        var start = CenterOf(_rows[1].SceneObject);
        // The swipe starts and ends with the press that began on row 1, so an empty click list
        // shows that the drag cancelled that row's click. The range above 299 leaves room for
        // movement after release.
        Host.Swipe(start, start + new Vector2(0, 300), 0.2f);
        Assert.Empty(_clicks);
        Assert.InRange(_view.ScrollOffset, 299, 990);
        Assert.False(_rows[1].IsPressed);

        // A small wobble under the threshold is still a tap.
        Host.StepSeconds(2);
        // The resting offset is not a fixed number, so the row is looked up by position, with its
        // centre at least 50 inside the viewport's edges.
        var row = _rows.First(r => r.UiRect.CanvasRect.Center.Y is > 450 and < 950);
        var c = CenterOf(row.SceneObject);
        Host.PointerDown(c);
        Host.PointerMove(c + new Vector2(0, 6));
        Host.PointerUp();
        Assert.Equal(new[] { row.Name }, _clicks);
    }

    [Fact]
    public void DragAndWheelClampAtTheEnds()
    {
        Host.Step();
        var p = new Vector2(540, 700);
        // Dragging down at the top asks for an offset below 0, which must stay at 0.
        Host.Swipe(p, p - new Vector2(0, 400));
        Assert.Equal(0, _view.ScrollOffset, 2);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);

        // The pointer rests unpressed over the view, because the wheel goes to what lies under it.
        // Negative wheel steps move towards the end of the list.
        Host.Backend.SetPointer(p, false);
        Host.Backend.Scroll(-2);
        Host.Step();
        Assert.Equal(2 * _view.WheelSensitivity, _view.ScrollOffset, 2);

        Host.Backend.Scroll(-100);
        Host.Step();
        Assert.Equal(990, _view.ScrollOffset, 2);
        Assert.Equal(0f, _view.VerticalNormalizedPosition, 3);

        // The wheel outside the view leaves it alone.
        Host.Backend.SetPointer(new Vector2(540, 1500), false);
        // Scrolling by +5 would lower the offset from 990, so a view that wrongly took it could
        // not hide behind the clamp.
        Host.Backend.Scroll(5);
        Host.Step();
        Assert.Equal(990, _view.ScrollOffset, 2);
    }

    [Fact]
    public void NormalisedPositionOneShowsTheTop()
    {
        _view.VerticalNormalizedPosition = 0;
        Assert.Equal(400, _rows[9].UiRect.CanvasRect.YMin, 2);
        // Offset is (1 - position) * 990, so 0.5 gives 495.
        _view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(495, _view.ScrollOffset, 2);
        _view.VerticalNormalizedPosition = 1;
        Assert.Equal(1000, _rows[0].UiRect.CanvasRect.YMax, 2);

        // Hiding rows shrinks the content; a scrolled view snaps back inside the new range.
        _view.VerticalNormalizedPosition = 0;
        // Three rows remain: 3 * 150 + 2 * 10 = 470, less than the viewport's 600. Nothing is left
        // to scroll, and the position must then read 1.
        for (int i = 3; i < 10; i++) _rows[i].SceneObject.SetActive(false);
        LayoutRebuilder.ForceRebuildImmediate(_view.Content!);
        Host.Step();
        Assert.Equal(0, _view.ScrollOffset, 2);
        Assert.Equal(1f, _view.VerticalNormalizedPosition);
    }

    [Fact]
    public void FlingKeepsMovingThenStops()
    {
        Host.Step();
        var p = new Vector2(540, 500);
        // 200 units in 0.1 seconds leaves the view moving at release; the later offset must exceed
        // this one by more than 10, and the velocity must reach exactly 0.
        Host.Swipe(p, p + new Vector2(0, 200), 0.1f);
        float afterRelease = _view.ScrollOffset;
        Host.StepSeconds(3);
        Assert.True(_view.ScrollOffset > afterRelease + 10);
        Assert.Equal(0, _view.Velocity);
        Assert.InRange(_view.ScrollOffset, 0, 990);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportCannotBeClicked()
    {
        // 320 is two row pitches of 160, so row 2 now starts at the viewport's top and row 3 is
        // fully visible.
        _view.ScrollOffset = 320;
        Host.Step();
        // Row 0 now spans canvas y 1160..1310, above the viewport; tapping there reaches nothing.
        Host.Tap(new Vector2(540, 1200));
        Assert.Empty(_clicks);
        Host.Tap(CenterOf(_rows[3].SceneObject));
        Assert.Equal(new[] { "Row3" }, _clicks);
    }
}
