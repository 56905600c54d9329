/*
 * Shows the stored figures of one game at a time and lets the player clear them. Build makes the
 * whole tree once, hidden, and hands the component the texts and the question box it later
 * changes; Open then shows and fills it. Opening, paging and confirming a reset all end in
 * Refresh, which reads the current game's figures again from GameStatistics, so the page's own
 * state is little more than the index of the game. A reset takes two steps: AskReset puts up the
 * question, and ConfirmReset clears by scene name.
 */
using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Services;

/// <summary>
/// The statistics page: one game at a time (the arrows page through the games), its figures, and a reset that asks
/// first. An overlay: Esc closes the question first, then the page.
/// </summary>
public sealed class StatisticsPage : ServiceOverlayComponent
{
    public const string PanelName = "StatisticsPanel";

    /// <summary>The figure rows in order: object name and label.</summary>
    public static readonly (string Name, string Label)[] Rows =
    {
        ("Played", "已玩局数"), ("Best", "最高分"), ("Average", "平均分"), ("PlayTime", "总游戏时长"),
        ("Streak", "当前连续天数"), ("LongestStreak", "最长连续天数"), ("LastPlayed", "上次游玩"),
    };

    public IReadOnlyList<GameModule> games = [];
    public Text? gameTitle;
    /// <summary>
    /// Value texts keyed by the Name in Rows. Build fills it and Refresh writes through it with the
    /// same names as literals, so a renamed row must change in both places.
    /// </summary>
    public readonly Dictionary<string, Text> values = new();
    public SceneObject? confirm;
    public Text? confirmText;
    /// <summary>
    /// Must stay within 0 to games.Count - 1, because Current indexes with it unchecked. Page wraps
    /// it into that range; putting a shorter list in games later would need it set back.
    /// </summary>
    private int _index;

    public override bool IsShown => SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Null when there are no games; Refresh and both reset methods test for that before they act.
    /// </summary>
    public GameModule? Current => games.Count == 0 ? null : games[_index];

    public override void OnEscape()
    {
        if (confirm is { ActiveSelf: true }) confirm.SetActive(false);
        else SceneObject.SetActive(false);
    }

    public void Open()
    {
        // Hiding the page leaves the question's own active flag as it was, so it is cleared here
        // lest the page open on an old question.
        confirm?.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Page(int step)
    {
        if (games.Count == 0) return;
        // The remainder keeps the sign of the left side in C#, hence the added Count. With 5
        // games, stepping -1 from 0 gives -1, then 4; stepping +1 from 4 gives 0, then 5, then 0.
        _index = ((_index + step) % games.Count + games.Count) % games.Count;
        // The question names the game it was asked for, while ConfirmReset clears whichever is
        // current, so it must not stay up across a page turn.
        confirm?.SetActive(false);
        Refresh();
    }

    public void AskReset()
    {
        if (Current is not { } game || confirm == null) return;
        if (confirmText != null) confirmText.Content = $"清除「{game.Title}」的全部统计？";
        confirm.SetActive(true);
    }

    public void ConfirmReset()
    {
        if (Current is { } game) GameStatistics.Reset(game.SceneName);
        confirm?.SetActive(false);
        Refresh();
    }

    public void Refresh()
    {
        if (Current is not { } game) return;
        if (gameTitle != null) gameTitle.Content = game.Title;
        var s = GameStatistics.Read(game.SceneName);
        // Without a scored round there is no best or average to show, so both rows get a dash
        // instead of a misleading 0.
        bool scored = game.ScoredRounds && s.Played > 0;
        Set("Played", s.Played.ToString(CultureInfo.InvariantCulture));
        Set("Best", scored ? s.Best.ToString(CultureInfo.InvariantCulture) : "—");
        // At most one decimal: 12.34 shows as 12.3 and 12 as plain 12.
        Set("Average", scored ? s.Average.ToString("0.#", CultureInfo.InvariantCulture) : "—");
        Set("PlayTime", GameStatistics.FormatDuration(s.PlaySeconds));
        Set("Streak", $"{s.CurrentStreak}天");
        Set("LongestStreak", $"{s.LongestStreak}天");
        Set("LastPlayed", s.LastPlayed.Length > 0 ? s.LastPlayed : "从未");
    }

    private void Set(string row, string text)
    {
        // A name with no text in the dictionary is skipped silently, so a mismatch with Rows shows
        // up as a blank value, not an error.
        if (values.TryGetValue(row, out var t)) t.Content = text;
    }

    /// <summary>Builds the page, hidden, on <paramref name="canvasRoot"/>.</summary>
    public static StatisticsPage Build(SceneObject canvasRoot, IReadOnlyList<GameModule> games)
    {
        var root = ServiceCard.Dimmed(canvasRoot, PanelName, new Vector2(0, -20), new Vector2(940, 1400), out var card);
        // Added before the buttons because their handlers call it. It sits on the root, so hiding
        // its SceneObject hides card and question together.
        var page = root.AddComponent<StatisticsPage>(p => p.games = games);
        Ui.Text(card, "Title", "统计", 68, Palette.Text).Placed(Anchors.Top, new Vector2(0, -90), new Vector2(600, 100));
        ServiceCard.CloseButton(card, () => root.SetActive(false));

        var selector = Ui.Image(card, "GameSelector", Art.RoundedPanel(Color.White, 36), Palette.SurfaceAlt, Anchors.Top,
            new Vector2(0, -250), new Vector2(840, 130)).SceneObject;
        var prev = Ui.Button(selector, "PrevGame", Art.Circle(Color.White, 128), Palette.Surface, null, () => page.Page(-1))
            .Placed(Anchors.Left, new Vector2(75, 0), new Vector2(96, 96));
        var next = Ui.Button(selector, "NextGame", Art.Circle(Color.White, 128), Palette.Surface, null, () => page.Page(1))
            .Placed(Anchors.Right, new Vector2(-75, 0), new Vector2(96, 96));
        Ui.Image(prev.SceneObject, "Icon", Art.Icon(ArtIcon.Back, Palette.Primary), Color.White, Anchors.Center,
            Vector2.Zero, new Vector2(52, 52)).RaycastTarget = false;
        var nextIcon = Ui.Image(next.SceneObject, "Icon", Art.Icon(ArtIcon.Back, Palette.Primary), Color.White, Anchors.Center,
            Vector2.Zero, new Vector2(52, 52));
        nextIcon.RaycastTarget = false;
        // Mirrors the back arrow so that it points forward.
        nextIcon.UiRect.LocalScale = new Vector2(-1, 1);
        var title = Ui.Text(selector, "GameTitle", "", 52, Palette.Text).Placed(Anchors.Center, Vector2.Zero, new Vector2(560, 90));
        title.BestFit = true;
        title.Wrap = false;
        page.gameTitle = title;

        var leftPivot = new Vector2(0, 0.5f);
        var rightPivot = new Vector2(1, 0.5f);
        for (int i = 0; i < Rows.Length; i++)
        {
            var (name, label) = Rows[i];
            var row = Ui.Node(card, "Row_" + name);
            // A step of 118 for rows 104 high leaves a gap of 14; the seventh row (i = 6) lands at
            // -1108, above the reset button.
            row.UiRect.Place(Anchors.Top, new Vector2(0, -400 - i * 118), new Vector2(840, 104));
            if (i % 2 == 0)
                Ui.Image(row, "Band", Art.RoundedPanel(Color.White, 24), Palette.SurfaceAlt.WithAlpha(0.55f), Anchors.Center,
                    Vector2.Zero, new Vector2(840, 104)).RaycastTarget = false;
            Ui.Text(row, "Label", label, 40, Palette.TextMuted, Alignment.Left)
                .Placed(Anchors.Left, new Vector2(40, 0), new Vector2(400, 80), leftPivot);
            var value = Ui.Text(row, "Value", "", 44, Palette.Text, Alignment.Right)
                .Placed(Anchors.Right, new Vector2(-40, 0), new Vector2(380, 80), rightPivot);
            value.BestFit = true;
            value.Wrap = false;
            page.values[name] = value;
        }

        Ui.Button(card, "ResetButton", Art.RoundedPanel(Color.White, 36), Palette.Danger, "重置此游戏统计", page.AskReset, 40)
            .Placed(Anchors.Bottom, new Vector2(0, 110), new Vector2(520, 120));

        // The question dims the whole page, so nothing under it takes a tap while it asks.
        var confirm = Ui.Panel(root, "ConfirmReset", Palette.Dim).SceneObject;
        var box = Ui.Image(confirm, "Box", Art.RoundedPanel(Color.White, 40), Palette.Surface, Anchors.Center, Vector2.Zero,
            new Vector2(780, 460)).SceneObject;
        var question = Ui.Text(box, "Question", "", 44, Palette.Text).Placed(Anchors.Top, new Vector2(0, -120), new Vector2(700, 140));
        question.BestFit = true;
        Ui.Text(box, "Hint", "此操作无法撤销", 32, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -220), new Vector2(700, 60));
        Ui.Button(box, "CancelButton", Art.RoundedPanel(Color.White, 32), Palette.SurfaceAlt, "取消", () => confirm.SetActive(false), 40,
                Palette.Text)
            .Placed(Anchors.Bottom, new Vector2(-170, 90), new Vector2(280, 110));
        Ui.Button(box, "ConfirmButton", Art.RoundedPanel(Color.White, 32), Palette.Danger, "清除", page.ConfirmReset, 40)
            .Placed(Anchors.Bottom, new Vector2(170, 90), new Vector2(280, 110));
        confirm.SetActive(false);
        page.confirm = confirm;
        page.confirmText = question;

        root.SetActive(false);
        return page;
    }
}
