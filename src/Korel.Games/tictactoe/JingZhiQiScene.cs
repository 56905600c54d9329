/*
 * Builds the offline and online tic-tac-toe boards in one scene and wires them to their
 * controllers. Build creates the widgets first, hands them to a JingZhiQi component, and only then
 * connects the buttons and keys to that component's methods. It then lays a second board over the
 * first and gives both sets of widgets to JingZhiQiOnline, which swaps them when a room is entered
 * or left. The private helpers return the pieces that Build has to wire up, mostly through out
 * parameters.
 */
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.TicTacToe;

/// <summary>
/// The tic-tac-toe scene: the kit's camera, canvas and close button, the turn line and the marks' legend, the
/// board of nine cell buttons, the mode and restart buttons, and the result panel.
/// </summary>
internal static class JingZhiQiScene
{
    public const float CellSide = 272f;
    public const float CellGap = 18f;
    /// <summary>
    /// Three cells, the two gaps between them and a 26 margin on either side: 816 + 36 + 52 = 904.
    /// Board derives the cell positions from the same constants, so the margin holds when a size
    /// changes.
    /// </summary>
    public const float BoardSide = 3 * CellSide + 2 * CellGap + 2 * 26f;
    public static readonly Vector2 BoardCentre = new(540, 850);

    /// <summary>
    /// Synthesised on the first use of Value and shared by later builds of the scene.
    /// </summary>
    private static readonly Lazy<AudioClip> TapClip = new(Synth.Click);

    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, Palette.Background);
        var canvas = kit.Canvas;
        kit.Backdrop(Art.Gradient(Palette.Background, Palette.BackgroundDeep));
        kit.Title("井字棋");

        var statusPanel = Ui.Image(canvas, "StatusPanel", Art.RoundedPanel(Color.White, 44, shade: 0.03f), Palette.Surface,
            Anchors.Top, new Vector2(0, -338), new Vector2(560, 112));
        statusPanel.RaycastTarget = false;
        var status = Ui.Text(statusPanel.SceneObject, "StatusText", "", 52, Palette.Text);
        status.Wrap = false;

        var legend = Ui.Node(canvas, "Legend");
        var aSprite = LegendMark(legend, "ASprite", TicTacToeArt.O, -200, "你", out var oName);
        var bSprite = LegendMark(legend, "BSprite", TicTacToeArt.X, 200, "电脑", out var xName);
        Ui.Text(legend, "Versus", "VS", 44, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -478), new Vector2(120, 70));

        var boardPanel = Board(canvas, "Board", "Cell", out var cells);
        var clips = boardPanel.SceneObject.AddComponent<AudioClipManager>(c => c.clip01 = TapClip.Value);
        // Made after the cells so that it lies over them. ShowWinBar sets its position, length and
        // rotation from two cells of the same parent and keeps only the height of 34: for a row
        // the length becomes 580 + 0.6 * 272 = 743.2.
        var winBar = Ui.Image(boardPanel.SceneObject, "WinBar", Art.RoundedPanel(Color.White, 20, shade: 0f),
            Palette.Highlight.WithAlpha(0.9f), Anchors.Center, Vector2.Zero, new Vector2(CellSide, 34));
        winBar.RaycastTarget = false;

        var rounded = Art.RoundedPanel(Color.White, 36, shade: 0.05f);
        var mode = Ui.Button(canvas, "ModeButton", rounded, Palette.Accent, "模式: 人机", null, 52, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(-245, 220), new Vector2(400, 140));
        var restart = Ui.Button(canvas, "RestartButton", rounded, Palette.Primary, "重新开始", null, 52, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(245, 220), new Vector2(400, 140));

        var panel = ResultPanel(canvas, out var resultText, out var again);

        var gameObj = SceneObject.Create("JingZhiQi");
        // JingZhiQi.Start adds a tap listener to each entry of board, so the cells have to be
        // assigned by then. Start also calls RestartGame, which hides the result panel and the bar
        // and fills in the status, name and mode texts.
        var game = gameObj.AddComponent<JingZhiQi>(g =>
        {
            g.board = cells;
            g.aSprite = aSprite;
            g.bSprite = bSprite;
            g.singlePlayer = true;
            g.panelResult = panel;
            g.resultText = resultText;
            g.statusText = status;
            g.oNameText = oName;
            g.xNameText = xName;
            // Relies on the button's label being a child named "Text"; under another name the
            // lookup would fail here.
            g.modeText = mode.SceneObject.Find("Text")!.GetComponent<Text>();
            g.winBar = winBar;
            g.audioClipManager = clips;
        });
        mode.OnClick.AddListener(game.ToggleMode);
        restart.OnClick.AddListener(game.RestartGame);
        again.OnClick.AddListener(game.RestartGame);
        // Keyboard play: 1 to 9 mark the cells in reading order; the result card owns Enter.
        for (int i = 0; i < 9; i++) KeyShortcuts.Bind(gameObj, KeyCode.Alpha1 + i, cells[i]);
        KeyShortcuts.Bind(gameObj, KeyCode.M, mode);
        panel.AddComponent<FocusScope>().Default = again;
        Ui.Text(canvas, "KeysHint", "数字键 1-9 落子（从左上起按行），M 切换模式", 30, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 105), new Vector2(1000, 44));
        // The hint was created after the panel, so the panel is moved to the end to cover it and
        // the other widgets made so far.
        panel.SetAsLastSibling();
        kit.StandardButtons(game);

        // The online mode plays on a board of its own in the same place, so the offline one stays as it was.
        var onlineBoard = Board(canvas, "OnlineBoard", "OnlineCell", out var onlineCells);
        var room = OnlineRoomPanel.Mount(kit, OnlineRoomClient.TicTacToe, "O", "X");
        gameObj.AddComponent<JingZhiQiOnline>(o =>
        {
            o.panel = room;
            // JingZhiQiOnline remembers whether each of these was active before hiding it, so a
            // closed result panel stays closed on return. The win bar is a child of the board
            // panel and goes with it. A new offline widget that must not show during online play
            // belongs in this list.
            o.offline = [statusPanel.SceneObject, legend, boardPanel.SceneObject, mode.SceneObject, restart.SceneObject, panel];
            o.onlineBoard = onlineBoard.SceneObject;
            o.cells = onlineCells;
            // This component sits on the offline board, which is inactive during online play; the
            // online side only reads its clip01 and plays that through AudioManager.
            o.audioClipManager = clips;
        });
        kit.Finish();
    }

    /// <summary>The board panel and its nine cell buttons in row order.</summary>
    private static Image Board(SceneObject canvas, string name, string cellPrefix, out Button[] cells)
    {
        var board = Ui.Image(canvas, name, Art.RoundedPanel(Color.White, 40, shade: 0.05f), TicTacToeArt.Grid,
            Anchors.BottomLeft, BoardCentre, new Vector2(BoardSide, BoardSide));
        board.RaycastTarget = false;
        cells = new Button[9];
        for (int i = 0; i < 9; i++)
        {
            int row = i / 3, column = i % 3;
            // Offsets from the board's centre with y pointing up, so row 0 is on top. Cells are
            // 290 apart: cell 0 lies at (-290, 290), cell 4 at (0, 0) and cell 5 at (290, 0).
            var position = new Vector2((column - 1) * (CellSide + CellGap), (1 - row) * (CellSide + CellGap));
            var cell = Ui.Button(board.SceneObject, $"{cellPrefix}{i}", null, JingZhiQi.EmptyTint, null)
                .Placed(Anchors.Center, position, new Vector2(CellSide, CellSide));
            cell.TargetGraphic = cell.GetComponent<Image>();
            // The result panel says the game is over; the finished board stays readable under it.
            cell.DisabledColor = Color.White;
            cells[i] = cell;
        }
        return board;
    }

    /// <summary>
    /// Returns the image because JingZhiQi copies its sprite into the cells as the player's mark.
    /// The label's pivot is its left middle, so names of different lengths start at the same x.
    /// </summary>
    private static Image LegendMark(SceneObject legend, string name, Sprite mark, float x, string label, out Text labelText)
    {
        var image = Ui.Image(legend, name, mark, Color.White, Anchors.Top, new Vector2(x - 60, -478), new Vector2(96, 96));
        image.RaycastTarget = false;
        labelText = Ui.Text(legend, name + "Label", label, 44, Palette.Text, Alignment.Left)
            .Placed(Anchors.Top, new Vector2(x - 2, -478), new Vector2(160, 70), new Vector2(0, 0.5f));
        return image;
    }

    /// <summary>
    /// The panel is left active with an empty text; RestartGame hides it and EndGame fills in the
    /// text and shows it.
    /// </summary>
    private static SceneObject ResultPanel(SceneObject canvas, out Text resultText, out Button again)
    {
        // A light shade and a card below the board, so the finished board stays in view.
        var panel = Ui.Panel(canvas, "PanelResult", Palette.Dim.WithAlpha(0.22f));
        var card = Ui.Image(panel.SceneObject, "Card", Art.RoundedPanel(Color.White, 40, shade: 0.03f), Palette.Surface,
            Anchors.Bottom, new Vector2(0, 200), new Vector2(980, 330));
        resultText = Ui.Text(card.SceneObject, "ResultText", "", 96, Palette.PrimaryDark)
            .Placed(Anchors.Left, new Vector2(260, 0), new Vector2(460, 150));
        resultText.Wrap = false;
        again = Ui.Button(card.SceneObject, "AgainButton", Art.RoundedPanel(Color.White, 32, shade: 0.05f), Palette.Primary,
                "再来一局", null, 54, Palette.TextOnPrimary)
            .Placed(Anchors.Right, new Vector2(-240, 0), new Vector2(380, 140));
        return panel.SceneObject;
    }
}
