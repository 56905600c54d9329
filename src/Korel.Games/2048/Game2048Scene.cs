/*
 * Builds the object tree of the 2048 scene in code. Build is the entry point: it makes the header
 * first, because the board component needs the two score texts created there, then the board, the
 * controls and the game-over panel, and after them the manager that holds board and panel and
 * answers the buttons. The private helpers each make one part and hand back the objects that Build
 * still has to wire up. No rule of the game is decided here; play begins in Manager2048.Start.
 */
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>The 2048 scene's content: the kit (camera, dispatcher, canvas, HUD buttons), header, board with its grid and panels.</summary>
internal static class Game2048Scene
{
    /// <summary>
    /// Four cells and five gaps fill the side exactly: 4 * 210 + 5 * 24 = 960. Change one of these
    /// three sizes and the others must follow, or the margins at opposite edges no longer match.
    /// </summary>
    public const float BoardSize = 960f;
    public const float CellSize = 210f;
    public const float CellGap = 24f;
    public const float TileFontSize = 100f;

    /// <summary>
    /// Measured from the canvas's bottom left corner, so the board covers x 60 to 1020 and y 380 to
    /// 1340.
    /// </summary>
    private static readonly Vector2 BoardCentre = new(540, 860);

    /// <summary>
    /// Each clip is synthesised when its Value is first read and then kept, so building the scene
    /// again reuses it.
    /// </summary>
    private static readonly Lazy<AudioClip> MoveClip = new(Synth.Whoosh);
    private static readonly Lazy<AudioClip> MergeClip = new(Synth.Pop);
    private static readonly Lazy<AudioClip> NewMaxClip = new(Synth.Chime);

    public static void Build(Scene scene)
    {
        var kit = GameSceneKit.Create(GameModule.Get<Game2048Module>(), Game2048Palette.Page);
        var canvas = kit.Canvas;
        Ui.Panel(canvas, "Background", Game2048Palette.Page).RaycastTarget = false;

        var header = Header(canvas, out var scoreText, out var bestText);
        var board = BuildBoard(canvas, scoreText, bestText);
        // Under the title while the board is the day's challenge.
        board.DailyLabel = Ui.Text(header, "DailyLabel", "每日挑战", 44, Game2048Palette.DarkText, Alignment.Left)
            .Placed(Anchors.TopLeft, new Vector2(64, -455), new Vector2(420, 56), new Vector2(0, 1));
        board.DailyLabel.SceneObject.SetActive(false);
        var controls = Ui.Node(canvas, "Controls");
        var overPanel = GameOverPanel(canvas, out var overScore, out var againButton);

        // Created before the manager, because Manager2048.NewGame saves through
        // SaveLoad_2048_Manager.Instance.
        SceneObject.Create("SaveLoad_2048_Manager").AddComponent<SaveLoad_2048_Manager>();
        var managerObj = SceneObject.Create("Manager2048");
        // Manager2048.Start uses board and gameOverPanel without a null check, so both are
        // assigned as the component is added.
        var manager = managerObj.AddComponent<Manager2048>(m =>
        {
            m.board = board;
            m.gameOverPanel = overPanel;
            m.GameOverScoreText = overScore;
        });

        var rounded = Art.RoundedPanel(Color.White, 24, shade: 0.03f);
        // Works in mid-game too: NewGame hides the panel, starts a fresh board and saves it over
        // the old one.
        Ui.Button(controls, "RestartButton", rounded, Game2048Palette.Button, "新游戏",
                manager.NewGame, 48, Game2048Palette.LightText)
            .Placed(Anchors.TopRight, new Vector2(-190, -500), new Vector2(300, 100));
        // The manager needs the panel and the panel's button needs the manager, so the button is
        // made without a handler and gets it here.
        againButton.OnClick.AddListener(manager.NewGame);

        Ui.Text(canvas, "Hint", "滑动屏幕或按方向键 / W A S D 移动方块，相同数字合并", 36, Game2048Palette.DarkText)
            .Placed(Anchors.Bottom, new Vector2(0, 240), new Vector2(960, 110));
        _ = header;
        kit.StandardButtons(manager);
        // The game-over panel draws over the board, the HUD over it, the rank panel over everything.
        overPanel.SetAsLastSibling();
        kit.Finish();
    }

    private static SceneObject Header(SceneObject canvas, out Text scoreText, out Text bestText)
    {
        // The title is 180 high and hangs from -270, so it ends at -450; the daily label that
        // Build adds at -455 just clears it.
        var header = Ui.Node(canvas, "Header");
        // Below the HUD row: the title on the left, the two score boxes on the right.
        Ui.Text(header, "Title", "2048", 150, Game2048Palette.DarkText, Alignment.Left)
            .Placed(Anchors.TopLeft, new Vector2(60, -270), new Vector2(420, 180), new Vector2(0, 1));
        scoreText = ScoreBox(header, "ScoreBox", "分数", new Vector2(-320, -270));
        bestText = ScoreBox(header, "BestBox", "最高", new Vector2(-60, -270));
        return header;
    }

    private static Text ScoreBox(SceneObject parent, string name, string label, Vector2 topRight)
    {
        var box = Ui.Image(parent, name, Art.RoundedPanel(Color.White, 20, shade: 0f), Game2048Palette.ScoreBox,
            Anchors.TopRight, topRight, new Vector2(230, 150));
        // Makes topRight the box's corner, not its centre: the best box spans -290 to -60 and the
        // score box ends at -320, 30 to its left.
        box.UiRect.Pivot = new Vector2(1, 1);
        box.RaycastTarget = false;
        Ui.Text(box.SceneObject, "Label", label, 38, Game2048Palette.ScoreLabel)
            .Placed(Anchors.Top, new Vector2(0, -35), new Vector2(220, 50));
        var value = Ui.Text(box.SceneObject, "Value", "0", 60, Color.White)
            .Placed(Anchors.Bottom, new Vector2(0, 50), new Vector2(220, 76));
        // A long score must stay on one line, so it shrinks to fit the 220 wide field instead of
        // wrapping.
        value.Wrap = false;
        value.BestFit = true;
        return value;
    }

    private static TileBoard BuildBoard(SceneObject canvas, Text scoreText, Text bestText)
    {
        var boardObj = SceneObject.CreateUi("Board", canvas);
        boardObj.UiRect.Place(Anchors.BottomLeft, BoardCentre, new Vector2(BoardSize, BoardSize));
        boardObj.AddComponent<Image>(i =>
        {
            i.Sprite = Art.RoundedPanel(Color.White, 28, shade: 0f);
            i.Type = ImageType.Sliced;
            i.Color = Game2048Palette.Board;
            i.RaycastTarget = false;
        });

        var gridObj = Ui.Node(boardObj, "Grid");
        var cellSprite = Art.RoundedPanel(Color.White, 18, shade: 0f);
        for (int y = 0; y < 4; y++)
        {
            var rowObj = SceneObject.CreateUi($"Row{y}", gridObj);
            // Canvas y grows upwards while rows count from the top, as in TileBoardRules: row 0
            // gets Offset(3) = 351 and row 3 gets Offset(0) = -351.
            rowObj.UiRect.Place(Anchors.Center, new Vector2(0, Offset(3 - y)), new Vector2(BoardSize, CellSize));
            for (int x = 0; x < 4; x++)
            {
                var cellObj = SceneObject.CreateUi($"Cell{x}", rowObj);
                // The row is centred on the board, so its cells sit at -351, -117, 117 and 351
                // from the board's centre.
                cellObj.UiRect.Place(Anchors.Center, new Vector2(Offset(x), 0), new Vector2(CellSize, CellSize));
                cellObj.AddComponent<Image>(i =>
                {
                    i.Sprite = cellSprite;
                    i.Type = ImageType.Sliced;
                    i.Color = Game2048Palette.EmptyCell;
                    i.RaycastTarget = false;
                });
                cellObj.AddComponent<TileCell>();
            }
            // Components are added from the inside out, cells, then row, then grid, so the
            // children are in place when their parent's component arrives.
            rowObj.AddComponent<TileRow>();
        }
        gridObj.AddComponent<TileGrid>();

        boardObj.AddComponent<AudioClipManager>(s =>
        {
            s.clip01 = MoveClip.Value;
            s.clip02 = MergeClip.Value;
            s.clip03 = NewMaxClip.Value;
        });
        // Comes last, when the grid and the audio component it plays with already exist.
        return boardObj.AddComponent<TileBoard>(b =>
        {
            b.tileTemplate = TileTemplate();
            b.tileStates = Game2048Palette.TileStates();
            b.ScoreText = scoreText;
            b.HistoryScoreText = bestText;
        });
    }

    /// <summary>Centre offset of column (or row from the bottom) i within the board.</summary>
    private static float Offset(int i) => -BoardSize / 2 + CellGap + CellSize / 2 + i * (CellSize + CellGap);

    private static Template TileTemplate()
    {
        // Drawn once and captured by the lambda, so the tiles made from this template share one
        // sprite.
        var sprite = Art.RoundedPanel(Color.White, 18, shade: 0f);
        return new Template("Tile", parent =>
        {
            var o = SceneObject.CreateUi("Tile", parent);
            o.UiRect.Place(Anchors.Center, Vector2.Zero, new Vector2(CellSize, CellSize));
            // The image gets no colour and the text no number here, as both depend on the tile's
            // value.
            o.AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.Type = ImageType.Sliced;
                i.RaycastTarget = false;
            });
            var text = Ui.Text(o, "Text", "", TileFontSize, Game2048Palette.DarkText);
            text.Wrap = false;
            // Only five digits and more ever need to shrink below the long-number size.
            text.BestFit = true;
            text.UiRect.Fill(8, 0, 8, 0);
            o.AddComponent<Tile>();
            return o;
        });
    }

    private static SceneObject GameOverPanel(SceneObject canvas, out Text score, out Button again)
    {
        // Returned still active: Manager2048.Start and NewGame hide it, and GameOver shows it with
        // the final score.
        var panel = Ui.Panel(canvas, "GameOverPanel", Palette.Dim);
        // The shade only dims: the header buttons stay usable while the card is shown.
        panel.RaycastTarget = false;
        var card = Ui.Image(panel.SceneObject, "Card", Art.RoundedPanel(Color.White, 36, shade: 0.03f), Game2048Palette.Page,
            Anchors.Center, new Vector2(0, -100), new Vector2(800, 620));
        Ui.Text(card.SceneObject, "Title", "游戏结束", 96, Game2048Palette.DarkText)
            .Placed(Anchors.Top, new Vector2(0, -110), new Vector2(700, 130));
        Ui.Text(card.SceneObject, "Label", "本局得分", 44, Game2048Palette.DarkText)
            .Placed(Anchors.Center, new Vector2(0, 50), new Vector2(700, 60));
        score = Ui.Text(card.SceneObject, "GameOverScoreText", "0", 110, Color.Hex(0xC4462A))
            .Placed(Anchors.Center, new Vector2(0, -50), new Vector2(700, 130));
        again = Ui.Button(card.SceneObject, "AgainButton", Art.RoundedPanel(Color.White, 24, shade: 0.03f),
                Game2048Palette.Button, "再来一局", null, 52, Game2048Palette.LightText)
            .Placed(Anchors.Bottom, new Vector2(0, 110), new Vector2(420, 130));
        // The scope's default is the replay button, so the scope can only be set up once that
        // button exists.
        panel.SceneObject.AddComponent<FocusScope>().Default = again;
        return panel.SceneObject;
    }
}
