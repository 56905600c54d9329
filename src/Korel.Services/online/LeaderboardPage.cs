/*
 * Shows a leaderboard as a card on its own canvas, filled from IGamePlatform.LoadScoresAsync.
 * Build makes the hidden card and hands the component its parts; Open shows it and starts Fill,
 * which clears the old rows, shows a loading line and then puts up rows or a message. OpenBoard
 * links the two: Fill compares it after waiting, to see whether its answer is still wanted.
 */
using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

/// <summary>The local platform's leaderboard page, drawn over the game: rank, name and score of the first page.</summary>
public sealed class LeaderboardPage : ServiceOverlayComponent
{
    public const int SortingOrder = 150;

    public SceneObject? List;
    public Text? EmptyText;
    /// <summary>The picture over <see cref="EmptyText"/> when there is no list to show.</summary>
    public Image? EmptyPicture;
    public IGamePlatform? Platform;

    public string OpenBoard { get; private set; } = "";

    public void Open(string leaderboardId, string collection)
    {
        // Must be set before Fill starts, because Fill checks its answer against it.
        OpenBoard = leaderboardId;
        SceneObject.SetActive(true);
        // Not awaited, so the card appears at once with the loading line; Fill turns a platform
        // failure into a message on the card.
        _ = Fill(leaderboardId, collection);
    }

    public void Close() => SceneObject.SetActive(false);

    public override bool IsShown => SceneObject.ActiveInHierarchy;
    public override void OnEscape() => Close();

    private async Task Fill(string leaderboardId, string collection)
    {
        if (List == null || Platform == null) return;
        // Iterates over a copy, because destroying a child may change the list being walked.
        foreach (var child in List.Children.ToArray()) SceneObject.Destroy(child);
        SetEmpty("加载中…", null);
        try
        {
            var page = await Platform.LoadScoresAsync(leaderboardId, collection, null, null);
            // Another board may have been opened during the wait. If A is opened and then B, A's
            // late answer finds OpenBoard at B and adds no rows. Close leaves OpenBoard alone, so
            // an answer after closing still fills the hidden card.
            if (IsDestroyed || OpenBoard != leaderboardId) return;
            foreach (var s in page.Scores) AddRow(s);
            if (page.Scores.Count == 0) SetEmpty("暂无成绩", RankPanelView.EmptyPicture());
            else SetEmpty("", null);
        }
        catch (PlatformException e)
        {
            if (IsDestroyed) return;
            // Being logged out is something the player can put right, so it gets its own text;
            // other codes share one message and the unreachable picture.
            if (e.Code == PlatformErrorCodes.NotLoggedIn) SetEmpty("请先登录", RankPanelView.EmptyPicture());
            else SetEmpty("排行榜暂不可用", RankPanelView.UnreachablePicture());
        }
    }

    // No list: a picture over the line that says why, as on the national ranking's card.
    private void SetEmpty(string text, Sprite? picture)
    {
        if (EmptyText != null) EmptyText.Content = text;
        if (EmptyPicture == null) return;
        // A null picture hides the image object as well, so the loading line and a filled list
        // show none.
        EmptyPicture.Sprite = picture;
        EmptyPicture.SceneObject.SetActive(picture != null);
    }

    private void AddRow(LeaderboardScore s)
    {
        var row = SceneObject.CreateUi("Row", List);
        row.UiRect.SizeDelta = new Vector2(820, 100);
        row.AddComponent<Image>(i =>
        {
            i.Sprite = Art.RoundedPanel(Color.White, 24);
            i.Type = ImageType.Sliced;
            // Goes by the rank the platform gave, not the row's position: ranks 1 to 3 are
            // highlighted, 4 is plain, and two players tied at 3 would both be highlighted.
            i.Color = s.Rank <= 3 ? Palette.Lighten(Palette.Highlight, 0.5f) : Palette.SurfaceAlt;
        });
        Ui.Text(row, "Rank", s.Rank.ToString(CultureInfo.InvariantCulture), 44, Palette.Text).Placed(Anchors.Left, new Vector2(70, 0), new Vector2(110, 90));
        // A score may come without a user; its row is kept, with an empty name.
        Ui.Text(row, "Name", s.User?.Name ?? "", 42, Palette.Text, Alignment.Left).Placed(Anchors.Left, new Vector2(360, 0), new Vector2(420, 90));
        Ui.Text(row, "Score", s.Score.ToString(CultureInfo.InvariantCulture), 44, Palette.PrimaryDark, Alignment.Right).Placed(Anchors.Right, new Vector2(-140, 0), new Vector2(240, 90));
    }

    public static LeaderboardPage Build(IGamePlatform platform)
    {
        var canvas = Canvas.Create("LeaderboardCanvas", SortingOrder);
        var root = ServiceCard.Dimmed(canvas.SceneObject, "LeaderboardPage", new Vector2(0, -40), new Vector2(920, 1460), out var card);
        Ui.Image(card, "TitleIcon", Art.Icon(GameSceneKit.LeaderboardIcon, Palette.Highlight), Color.White, Anchors.Top, new Vector2(-190, -90), new Vector2(90, 90)).RaycastTarget = false;
        Ui.Text(card, "Title", "排行榜", 64, Palette.Text).Placed(Anchors.Top, new Vector2(20, -90), new Vector2(400, 100));
        var listArea = Ui.Node(card, "ListArea");
        listArea.UiRect.Fill(40, 60, 40, 180);
        var scroll = Ui.ScrollView(listArea, "Scroll", spacing: 12);
        var picture = Ui.Image(card, "EmptyPicture", null, Color.White, Anchors.Center, new Vector2(0, 230), new Vector2(420, 360));
        // The picture lies over the scroll area and must not catch presses meant for the list.
        picture.RaycastTarget = false;
        picture.SceneObject.SetActive(false);
        var empty = Ui.Text(card, "Empty", "", 48, Palette.Text).Placed(Anchors.Center, Vector2.Zero, new Vector2(700, 100));
        // Declared before the close button because its handler captures the variable; the
        // component is assigned only below, and the handler reads it when pressed.
        LeaderboardPage? page = null;
        ServiceCard.CloseButton(card, () => page?.Close());
        page = root.AddComponent<LeaderboardPage>(p =>
        {
            p.List = scroll.Content!.SceneObject;
            p.EmptyText = empty;
            p.EmptyPicture = picture;
            p.Platform = platform;
        });
        // Stays hidden until Open.
        root.SetActive(false);
        return page;
    }
}
