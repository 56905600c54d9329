using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

// The tabs of the boards over the list and the block of the player's own place under it.
internal static partial class RankPanelView
{
    /// <summary>Where the list starts under the card's top (below the title and the tabs) and ends over its bottom.</summary>
    public const float ListTop = 250, ListBottom = 230, StatusHeight = 64;
    private const float TabsY = -185, TabWidth = 200, TabHeight = 84;
    // The place block stands on the player's line, under a gap that says places are left out.
    private const float PlaceFloor = 206, GapHeight = 44, RowSpacing = 12;

    public static RankTab[] Tabs(SceneObject card)
    {
        var row = Ui.Node(card, "Tabs");
        row.UiRect.Place(Anchors.Top, new Vector2(0, TabsY), new Vector2(3 * TabWidth + 2 * 24, TabHeight));
        row.AddComponent<HorizontalLayout>(l => { l.Spacing = 24; l.ChildAlignment = Alignment.Center; });
        return RankBoards.Tabs.Select(period =>
        {
            var b = Ui.Button(row, "Tab_" + RankBoards.QueryValue(period), Art.RoundedPanel(Color.White, 40), Palette.SurfaceAlt,
                RankBoards.Label(period), null, 40, Palette.Text).Sized(TabWidth, TabHeight);
            return new RankTab
            {
                period = period,
                button = b,
                image = b.GetComponent<Image>(),
                label = b.SceneObject.Find("Text")?.GetComponent<Text>(),
            };
        }).ToArray();
    }

    public static SceneObject PlaceBlock(SceneObject card, out SceneObject rows)
    {
        var place = Ui.Node(card, "Place");
        Ui.Image(place, "Gap", GapDots(), Color.White, Anchors.Top, new Vector2(0, -GapHeight / 2), new Vector2(120, 24)).RaycastTarget = false;
        rows = Ui.Node(place, "Rows");
        rows.UiRect.Fill(0, 0, 0, GapHeight);
        rows.AddComponent<VerticalLayout>(l =>
        {
            l.Spacing = RowSpacing;
            l.ChildAlignment = Alignment.Top;
            l.ControlChildWidth = true;
        });
        place.SetActive(false);
        return place;
    }

    /// <summary>
    /// The list takes what the status line over it and the place block under it leave: the line gets a strip of
    /// its own instead of covering the first row, and the block is as tall as its rows.
    /// </summary>
    public static void FitList(SceneObject listArea, Text status, SceneObject place, int rows)
    {
        float top = ListTop + (status.SceneObject.ActiveSelf ? StatusHeight : 0);
        if (!place.ActiveSelf || rows == 0)
        {
            listArea.UiRect.Fill(40, ListBottom, 40, top);
            return;
        }
        float height = GapHeight + rows * RowHeight + (rows - 1) * RowSpacing;
        place.UiRect.Place(Anchors.Bottom, new Vector2(0, PlaceFloor + height / 2), new Vector2(860, height));
        listArea.UiRect.Fill(40, PlaceFloor + height + 8, 40, top);
    }

    // Three dots: the places between the list and the player's own are left out.
    private static Sprite GapDots() => Art.Get("rank-gap", 120, 24, pb =>
    {
        foreach (var x in new[] { 24f, 60f, 96f }) pb.Fill(Shape.Circle(x, 12, 7), Palette.TextMuted);
    });
}
