using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

/// <summary>The look of the rank panel: a card over the game with the list, the player's line and medals.</summary>
internal static class RankPanelView
{
    public const float RowHeight = 110;
    private static readonly Color Gold = Color.Hex(0xF5B82E), Silver = Color.Hex(0xB9C2CF), Bronze = Color.Hex(0xCD8A4E);

    public static IReadOnlyList<Sprite> Medals() => new[] { Medal(Gold), Medal(Silver), Medal(Bronze) };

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
        var medals = Medals();
        return new Template("ScoreRankItem", parent =>
        {
            var row = SceneObject.CreateUi("ScoreRankItem", parent);
            row.UiRect.SizeDelta = new Vector2(860, RowHeight);
            var bg = row.AddComponent<Image>(i =>
            {
                i.Sprite = Art.RoundedPanel(Color.White, 24);
                i.Type = ImageType.Sliced;
                i.Color = Palette.SurfaceAlt;
            });
            var number = Ui.Text(row, "Text_number", "", 44, Palette.Text).Placed(Anchors.Left, new Vector2(70, 0), new Vector2(100, 90));
            var icon = Ui.Image(row, "icon", null, Color.White, Anchors.Left, new Vector2(70, 0), new Vector2(88, 88));
            icon.RaycastTarget = false;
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
            });
            return row;
        });
    }

    public static PanelRank Build(SceneObject canvasRoot, string gameId)
    {
        var root = ServiceCard.Dimmed(canvasRoot, PanelRank.MountedName, new Vector2(0, -40), new Vector2(940, 1500), out var c, radius: 40);
        Ui.Text(c, "Title", "全国排行榜", 64, Palette.Text).Placed(Anchors.Top, new Vector2(0, -80), new Vector2(700, 90));

        var listArea = Ui.Node(c, "List");
        listArea.UiRect.Fill(40, 230, 40, 150);
        var scroll = Ui.ScrollView(listArea, "Scroll", spacing: 12, padding: new Padding(0, 0, 6, 6));
        var status = Ui.Text(c, "Status", "", 38, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -180), new Vector2(820, 60));
        status.SceneObject.SetActive(false);

        var own = Ui.Image(c, "Own", Art.RoundedPanel(Color.White, 24), Palette.Lighten(Palette.Accent, 0.75f), Anchors.Bottom, new Vector2(0, 130), new Vector2(860, 120));
        Ui.Text(own.SceneObject, "Label", "我的", 40, Palette.TextMuted, Alignment.Left).Placed(Anchors.Left, new Vector2(110, 0), new Vector2(160, 90));
        var nick = Ui.Text(own.SceneObject, "nickNameText", "", 42, Palette.Text, Alignment.Left).Placed(Anchors.Left, new Vector2(370, 0), new Vector2(400, 90));
        var score = Ui.Text(own.SceneObject, "scoreText", "0", 44, Palette.PrimaryDark, Alignment.Right).Placed(Anchors.Right, new Vector2(-150, 0), new Vector2(240, 90));

        var verdict = Ui.Text(c, "Verdict", "", 30, Palette.Danger).Placed(Anchors.Bottom, new Vector2(0, 40), new Vector2(860, 56));
        verdict.SceneObject.SetActive(false);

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
        });
        root.SetActive(false);
        return panel;
    }
}
