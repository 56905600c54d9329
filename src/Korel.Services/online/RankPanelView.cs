/*
 * Builds the rank panel as a tree of UI nodes and paints its pictures from shapes. Build puts the
 * list, notice, own line, tabs, place block and verdict on a dimmed card, then hands these nodes
 * to a PanelRank together with a RowTemplate for the list's rows. The list's room depends on what
 * else is showing, so the panel also gets a layoutChanged callback that runs FitList. Build
 * returns the panel inactive.
 */
using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

/// <summary>The look of the rank panel: a card over the game with the list, the player's line and medals.</summary>
internal static partial class RankPanelView
{
    /// <summary>
    /// FitList multiplies this height too: three rows make a place block of 44 + 3 * 110 + 2 * 12 =
    /// 398, so a change here also moves the list's lower edge.
    /// </summary>
    public const float RowHeight = 110;
    /// <summary>Every other player's row: plain, so the own row is the one that stands out.</summary>
    public static readonly Color RowColor = Color.Hex(0xF6F2EE);
    private static readonly Color Gold = Color.Hex(0xF5B82E), Silver = Color.Hex(0xB9C2CF), Bronze = Color.Hex(0xCD8A4E);

    public static IReadOnlyList<Sprite> Medals() => new[] { Medal(Gold), Medal(Silver), Medal(Bronze) };

    /// <summary>
    /// The colour is part of the sprite's key, so gold is asked for as "rank-medal:F5B82E" and no
    /// two of the medals share a name.
    /// </summary>
    public static Sprite Medal(Color color) => Art.Get($"rank-medal:{color.R8:X2}{color.G8:X2}{color.B8:X2}", 96, 96, pb =>
    {
        var ribbonL = Shape.Polygon(new Vector2(26, 96), new Vector2(42, 96), new Vector2(54, 52), new Vector2(38, 52));
        var ribbonR = Shape.Polygon(new Vector2(54, 96), new Vector2(70, 96), new Vector2(58, 52), new Vector2(42, 52));
        pb.Fill(ribbonL, Palette.Danger);
        pb.Fill(ribbonR, Palette.Darken(Palette.Danger, 0.15f));
        var disc = Shape.Circle(48, 36, 32);
        pb.Fill(disc, Paint.Vertical(Palette.Lighten(color, 0.25f), Palette.Darken(color, 0.15f), 4, 68));
        pb.Outline(disc, 3, Palette.Darken(color, 0.35f));
        pb.Fill(Shape.Star(48, 36, 16, 7), Palette.Lighten(color, 0.55f));
    });

    public static Template RowTemplate()
    {
        // Made once outside the delegate, so the rows share the three sprites while ToList gives
        // each row a list of its own.
        var medals = Medals();
        return new Template("ScoreRankItem", parent =>
        {
            var row = SceneObject.CreateUi("ScoreRankItem", parent);
            row.UiRect.SizeDelta = new Vector2(860, RowHeight);
            var bg = row.AddComponent<Image>(i =>
            {
                i.Sprite = Art.RoundedPanel(Color.White, 24);
                i.Type = ImageType.Sliced;
                i.Color = RowColor;
            });
            // Number and medal icon are centred on the same point, so showing both in a row would
            // draw one over the other.
            var number = Ui.Text(row, "Text_number", "", 44, Palette.Text).Placed(Anchors.Left, new Vector2(70, 0), new Vector2(100, 90));
            var icon = Ui.Image(row, "icon", null, Color.White, Anchors.Left, new Vector2(70, 0), new Vector2(88, 88));
            icon.RaycastTarget = false;
            // Positions are centres: the name covers 170 to 570 and the score 590 to 830 of the
            // 860 wide row. The own line in Build repeats both columns and must move with them to
            // stay aligned.
            var name = Ui.Text(row, "Text_name", "", 42, Palette.Text, Alignment.Left).Placed(Anchors.Left, new Vector2(370, 0), new Vector2(400, 90));
            var score = Ui.Text(row, "Text_score", "", 44, Palette.PrimaryDark, Alignment.Right).Placed(Anchors.Right, new Vector2(-150, 0), new Vector2(240, 90));
            row.AddComponent<ScoreRankItem>(s =>
            {
                s.bg = bg;
                s.Text_number = number;
                s.Text_name = name;
                s.Text_score = score;
                s.icon = icon;
                s.rankLogoList = medals.ToList();
                s.myBackground = Art.RoundedPanel(Color.White, 24, ScoreRankItem.MyNumberColor, 5);
            });
            return row;
        });
    }

    public static PanelRank Build(SceneObject canvasRoot, string gameId)
    {
        var root = ServiceCard.Dimmed(canvasRoot, PanelRank.MountedName, new Vector2(0, -40), new Vector2(940, 1500), out var c, radius: 40);
        Ui.Image(c, "TitleIcon", Art.Icon(GameSceneKit.NationalRankIcon, Palette.Highlight), Color.White, Anchors.Top,
            new Vector2(-225, -80), new Vector2(84, 84)).RaycastTarget = false;
        Ui.Text(c, "Title", "全国排行榜", 64, Palette.Text).Placed(Anchors.Top, new Vector2(40, -80), new Vector2(420, 90));

        var listArea = Ui.Node(c, "List");
        // The side insets leave 940 - 2 * 40 = 860, the width of a row. This is only the starting
        // size; FitList sets it anew when layoutChanged runs.
        listArea.UiRect.Fill(40, ListBottom, 40, ListTop);
        var scroll = Ui.ScrollView(listArea, "Scroll", spacing: 12, padding: new Padding(0, 0, 6, 6));
        // Covers 250 to 310 below the card's top; while it shows, FitList starts the list at 250 +
        // 64 = 314. FitList reads the active flag, so layoutChanged has to follow a change of it.
        var status = Ui.Text(c, "Status", "", 38, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -ListTop - 30), new Vector2(820, 60));
        status.SceneObject.SetActive(false);

        var notice = Ui.Node(listArea, "Notice");
        notice.UiRect.Place(Anchors.Center, new Vector2(0, 40), new Vector2(760, 820));
        var picture = Ui.Image(notice, "Picture", EmptyPicture(), Color.White, Anchors.Top, new Vector2(0, -190), new Vector2(420, 360));
        picture.RaycastTarget = false;
        var noticeTitle = Ui.Text(notice, "Title", "", 54, Palette.Text).Placed(Anchors.Top, new Vector2(0, -440), new Vector2(740, 80));
        var noticeHint = Ui.Text(notice, "Hint", "", 38, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -520), new Vector2(740, 60));
        var action = Ui.Button(notice, "Action", Art.RoundedPanel(Color.White, 40), Palette.Primary, "", null, 44, Palette.TextOnPrimary)
            .Placed(Anchors.Top, new Vector2(0, -650), new Vector2(340, 116));
        notice.SetActive(false);

        // Spans 70 to 190 above the card's bottom, clear of the list's end at 230 and the place
        // block's floor at 206; the verdict below it spans 12 to 68.
        var own = Ui.Image(c, "Own", Art.RoundedPanel(Color.White, 24), Palette.Wash(Palette.Accent, 0.88f), Anchors.Bottom, new Vector2(0, 130), new Vector2(860, 120));
        Ui.Text(own.SceneObject, "Label", "我的", 40, Palette.TextMuted, Alignment.Left).Placed(Anchors.Left, new Vector2(110, 0), new Vector2(160, 90));
        var nick = Ui.Text(own.SceneObject, "nickNameText", "", 42, Palette.Text, Alignment.Left).Placed(Anchors.Left, new Vector2(370, 0), new Vector2(400, 90));
        var score = Ui.Text(own.SceneObject, "scoreText", "0", 44, Palette.PrimaryDark, Alignment.Right).Placed(Anchors.Right, new Vector2(-150, 0), new Vector2(240, 90));

        var tabs = Tabs(c);
        var place = PlaceBlock(c, out var placeRows);
        var verdict = Ui.Text(c, "Verdict", "", 30, Palette.Danger).Placed(Anchors.Bottom, new Vector2(0, 40), new Vector2(860, 56));
        verdict.SceneObject.SetActive(false);

        // Declared before the component exists because the close button's handler captures the
        // variable; until it is assigned, closing does nothing.
        PanelRank? panel = null;
        ServiceCard.CloseButton(c, () => panel?.Hide());

        panel = root.AddComponent<PanelRank>(p =>
        {
            p.content = scroll.Content!.SceneObject;
            p.rankItemTemplate = RowTemplate();
            p.gameId = gameId;
            p.nickNameText = nick;
            p.scoreText = score;
            p.statusText = status;
            p.verdictText = verdict;
            p.noticeCard = notice;
            p.noticePicture = picture;
            p.noticeTitle = noticeTitle;
            p.noticeHint = noticeHint;
            p.noticeButton = action;
            p.noticeButtonLabel = action.SceneObject.Find("Text")?.GetComponent<Text>();
            p.emptyPicture = EmptyPicture();
            p.unreachablePicture = UnreachablePicture();
            p.tabs = tabs;
            p.placeCard = place;
            p.placeContent = placeRows;
            // Reads panel when called, not now: the variable is set only after AddComponent
            // returns, so nothing may invoke this earlier.
            p.layoutChanged = () => FitList(listArea, status, place, panel!.PlaceRows);
        });
        root.SetActive(false);
        return panel;
    }

    // An empty podium under a waiting star: the places are free.
    public static Sprite EmptyPicture() => Art.Get("rank-empty", 420, 360, pb =>
    {
        pb.Fill(Shape.Circle(210, 190, 165), Palette.Lighten(Palette.Highlight, 0.78f));
        (float x, float top, Color color, string n)[] steps =
        {
            (62, 220, Palette.Lighten(Palette.Primary, 0.45f), "2"),
            (152, 170, Palette.Primary, "1"),
            (242, 250, Palette.Lighten(Palette.Primary, 0.6f), "3"),
        };
        foreach (var (x, top, color, _) in steps)
        {
            // Each step ends at y 330, so its top sets its height: 110, 160 and 80. The blocks are
            // 116 wide but start only 90 apart, so each later one overlaps the one before by 26.
            var block = Shape.RoundedRect(x, top, 116, 330 - top, 14);
            pb.Shadow(block, 0, 6, 10, Palette.Shadow);
            pb.Fill(block, Paint.Vertical(Palette.Lighten(color, 0.15f), color, top, 330));
            pb.Fill(Shape.RoundedRect(x + 38, top + 22, 40, 12, 6), Color.White.WithAlpha(0.7f));
        }
        pb.Fill(Shape.RoundedRect(40, 322, 340, 16, 8), Palette.Darken(Palette.SurfaceAlt, 0.12f));
        var star = Shape.Star(210, 98, 62, 27);
        pb.Shadow(star, 0, 6, 10, Palette.Shadow);
        pb.Fill(star, Paint.Vertical(Palette.Lighten(Palette.Highlight, 0.3f), Palette.Darken(Palette.Highlight, 0.08f), 36, 160));
        pb.Outline(star, 4, Palette.Darken(Palette.Highlight, 0.3f));
        foreach (var (x, y, r) in new[] { (92f, 70f, 12f), (330f, 110f, 9f), (300f, 40f, 7f), (120f, 150f, 6f) })
            pb.Fill(Shape.Star(x, y, r, r * 0.45f, 4), Palette.Highlight);
    });

    // A cloud whose signal is cut: the server is out of reach.
    public static Sprite UnreachablePicture() => Art.Get("rank-unreachable", 420, 360, pb =>
    {
        pb.Fill(Shape.Circle(210, 190, 165), Palette.Lighten(Palette.Accent, 0.82f));
        // Joined into one shape first, so shadow and outline follow the whole cloud and no seams
        // show inside. Its gradient runs from 82, the middle circle's top (160 - 78), to 256, the
        // base's bottom (190 + 66).
        var cloud = Shape.Circle(160, 190, 62).Union(Shape.Circle(236, 160, 78)).Union(Shape.Circle(300, 205, 52))
            .Union(Shape.RoundedRect(98, 190, 256, 66, 33));
        pb.Shadow(cloud, 0, 8, 12, Palette.Shadow);
        pb.Fill(cloud, Paint.Vertical(Color.White, Palette.Lighten(Palette.Accent, 0.7f), 82, 256));
        pb.Outline(cloud, 4, Palette.Lighten(Palette.Accent, 0.3f));
        // Signal arcs over a dot, struck through.
        var c = new Vector2(226, 244);
        // Everything but the quarter above the dot: subtracting it leaves of each ring only the 90
        // degree arc facing up. The reach of 300 must stay well beyond the largest radius, 110, or
        // pieces of the rings would remain.
        var outside = Shape.Polygon(c, c + new Vector2(-300, -300), c + new Vector2(-300, 300), c + new Vector2(300, 300), c + new Vector2(300, -300));
        var arcs = Shape.Circle(c.X, c.Y, 12);
        foreach (var r in new[] { 46f, 78f, 110f })
            arcs = arcs.Union(Shape.Circle(c.X, c.Y, r).Subtract(Shape.Circle(c.X, c.Y, r - 15)).Subtract(outside));
        pb.Fill(arcs, Palette.Accent);
        var slash = Shape.Capsule(new Vector2(300, 136), new Vector2(160, 262), 8);
        // The wider white slash goes under the red one and cuts a rim of 6 out of the arcs, so
        // both must be filled after them.
        pb.Fill(slash.Expand(6), Color.White);
        pb.Fill(slash, Palette.Danger);
        foreach (var (x, y) in new[] { (74f, 110f), (350f, 90f), (356f, 280f) })
            pb.Fill(Shape.Circle(x, y, 8), Palette.Lighten(Palette.Accent, 0.45f));
    });
}
