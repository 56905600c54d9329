/*
 * Builds the whole object tree of the board game in code and wires it together on each Build call.
 * Build lays out the canvas first, then creates the GomokuGame component and hands it those
 * widgets, so they must exist before its initializer runs. The keyboard cursor and shortcuts then
 * drive that same game and its buttons. The online mode comes last: it shares the board picture
 * but gets its own containers for stones and marks. Both modes obtain their last-move mark and
 * preview from MoveMarks.
 */
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Gomoku;

/// <summary>
/// The Gomoku scene: the kit's camera, canvas and close button, the turn panel, the wooden board with its stones
/// and marks, the undo and reset buttons, and the game component with its clip set.
/// </summary>
internal static class GomokuScene
{
    /// <summary>
    /// Lines in each direction, giving coordinates 0 to 14. The board picture, the game component
    /// and the keyboard cursor take this one value, because they must agree on the grid.
    /// </summary>
    public const int Lines = 15;
    /// <summary>Line spacing and edge margin in the board's local units, chosen so the board spans the portrait width.</summary>
    public const float CellSize = 66f;
    public const float BoardMargin = 54f;
    public const float BoardSide = (Lines - 1) * CellSize + 2 * BoardMargin;
    public static readonly Vector2 BoardCentre = new(540, 930);

    /// <summary>
    /// One noise burst mixed with two tones, synthesised when Value is first read. The static field
    /// keeps the clip, so building the scene again does not synthesise it again.
    /// </summary>
    private static readonly Lazy<AudioClip> StoneClip = new(() => Synth.Mix("gomoku-stone", 0.8f,
        (Synth.NoiseBurst(0.07f, 0.009f, 3600f, 1.3f, seed: 31), 0f, 1f),
        (Synth.Tone(1180f, 0.09f, new Envelope(0.001f, 0.05f, 0f, 0.03f)), 0f, 0.45f),
        (Synth.Tone(610f, 0.12f, new Envelope(0.001f, 0.08f, 0f, 0.03f)), 0.002f, 0.3f)));

    public static void Build(GameModule module)
    {
        var kit = GameSceneKit.Create(module, Palette.Background);
        var canvas = kit.Canvas;
        kit.Backdrop(GomokuArt.Backdrop);
        kit.Title("五子棋");

        var turnPanel = Ui.Image(canvas, "TurnPanel", Art.RoundedPanel(Color.White, 44, shade: 0.03f), Palette.Surface,
            Anchors.Top, new Vector2(0, -338), new Vector2(580, 112));
        turnPanel.RaycastTarget = false;
        var turnStone = Ui.Image(turnPanel.SceneObject, "TurnStone", GomokuArt.BlackStone, Color.White,
            Anchors.Left, new Vector2(68, 0), new Vector2(70, 70));
        turnStone.RaycastTarget = false;
        var turnText = Ui.Text(turnPanel.SceneObject, "TurnText", "", 52, Palette.Text)
            .Placed(Anchors.Center, new Vector2(40, 0), new Vector2(440, 90));
        turnText.Wrap = false;

        var shadow = Ui.Image(canvas, "BoardShadow", Art.RoundedPanel(Color.White, 34, shade: 0f), Palette.Shadow,
            Anchors.BottomLeft, BoardCentre + new Vector2(0, -12), new Vector2(BoardSide + 8, BoardSide + 8));
        shadow.RaycastTarget = false;
        var board = Ui.Image(canvas, "Board", GomokuArt.Board(Lines, CellSize, BoardMargin), Color.White,
            Anchors.BottomLeft, BoardCentre, new Vector2(BoardSide, BoardSide));
        // The picture need not catch the pointer: online play reads the mouse itself and turns the
        // screen position into a board position through the game.
        board.RaycastTarget = false;
        var winBar = Ui.Image(board.SceneObject, "WinBar", Art.RoundedPanel(Color.White, 24, shade: 0f),
            GomokuArt.WinGlow.WithAlpha(0.85f), Anchors.Center, Vector2.Zero, new Vector2(CellSize, CellSize * 0.32f));
        winBar.RaycastTarget = false;
        var pieces = Ui.Node(board.SceneObject, "Pieces");
        var marks = Ui.Node(board.SceneObject, "Marks");
        // Nested in Marks, so hiding Marks for online play hides these as well.
        var winMarks = Ui.Node(marks, "WinMarks");
        var (lastMove, preview) = MoveMarks(marks, "LastMove", "ConfirmIndicator");

        var hint = Ui.Text(canvas, "Hint", "", 36, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 360), new Vector2(960, 60));
        // One white panel serves both buttons; the tint passed with each gives it its colour.
        var rounded = Art.RoundedPanel(Color.White, 36, shade: 0.05f);
        var undo = Ui.Button(canvas, "UndoButton", rounded, Palette.Primary, "悔棋", null, 54, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(-245, 220), new Vector2(400, 140));
        var reset = Ui.Button(canvas, "ResetButton", rounded, Palette.Accent, "重新开始", null, 54, Palette.TextOnPrimary)
            .Placed(Anchors.Bottom, new Vector2(245, 220), new Vector2(400, 140));

        var gameObj = SceneObject.Create("GomokuGame");
        var clips = gameObj.AddComponent<AudioClipManager>(c => c.clip01 = StoneClip.Value);
        var game = gameObj.AddComponent<GomokuGame>(g =>
        {
            // Size, spacing and margin must be the values the board was painted with, or taps and
            // stones drift off the drawn lines. For example, a local x of -396 gives (-396 + 516 -
            // 54) / 66 = 1, the second line.
            g.boardSize = Lines;
            g.cellSize = CellSize;
            g.boardMargin = BoardMargin;
            g.boardImage = board;
            g.blackPieceSprite = GomokuArt.BlackStone;
            g.whitePieceSprite = GomokuArt.WhiteStone;
            g.confirmIndicator = preview.SceneObject;
            g.turnText = turnText;
            g.turnStone = turnStone;
            g.resetButton = reset;
            g.undoButton = undo;
            g.piecesContainer = pieces;
            g.audioClipManager = clips;
            g.lastMoveMarker = lastMove.SceneObject;
            g.highlightContainer = winMarks;
            g.winMarkSprite = GomokuArt.WinMark;
            g.winBar = winBar;
            g.hintText = hint;
        });
        // Keyboard play: a cursor on the intersections (Enter previews, Enter again places), undo on U, restart on R.
        var cursor = GridCursor.Over(marks, new Vector2(CellSize), Lines, Lines,
            (c, r) => game.GetWorldPosition(new GridPos(c, r)), (c, r) => game.HandleClick(new GridPos(c, r)));
        // The lambda reads gameOver at each call instead of fixing the answer while the scene is
        // built.
        cursor.Accepts = () => !game.gameOver;
        // The keys are bound to the button objects, so key and tap share one route.
        KeyShortcuts.Bind(gameObj, KeyCode.U, undo);
        KeyShortcuts.Bind(gameObj, KeyCode.R, reset);
        Ui.Text(canvas, "KeysHint", "方向键移动，回车预览、再按落子；U 悔棋，R 重新开始", 30, Palette.TextMuted)
            .Placed(Anchors.Bottom, new Vector2(0, 105), new Vector2(1000, 44));
        kit.StandardButtons(game);

        // The online mode draws on the same board, in containers of its own.
        var onlinePieces = Ui.Node(board.SceneObject, "OnlinePieces");
        // Separate containers are required because GomokuOnline destroys the children of its
        // pieces and marks when it clears; sharing them would lose the offline stones.
        var onlineMarks = Ui.Node(board.SceneObject, "OnlineMarks");
        var (onlineLast, onlinePreview) = MoveMarks(onlineMarks, "OnlineLastMove", "OnlinePreview");
        var panel = OnlineRoomPanel.Mount(kit, OnlineRoomClient.Gomoku, GomokuGame.BlackName, GomokuGame.WhiteName);
        gameObj.AddComponent<GomokuOnline>(o =>
        {
            o.game = game;
            o.panel = panel;
            // Parents stand for their children here: the turn panel covers its stone and text, and
            // marks covers the offline last-move mark and preview. WinBar hangs directly on the
            // board, so it needs its own entry. The board is left out because both modes draw on
            // it.
            o.offline = [turnPanel.SceneObject, pieces, marks, winBar.SceneObject, hint.SceneObject, undo.SceneObject, reset.SceneObject];
            o.pieces = onlinePieces;
            o.marks = onlineMarks;
            o.lastMove = onlineLast.SceneObject;
            o.preview = onlinePreview.SceneObject;
        });
        kit.Finish();
    }

    /// <summary>The last-move mark and the placement preview, hidden until used.</summary>
    private static (Image Last, Image Preview) MoveMarks(SceneObject marks, string lastName, string previewName)
    {
        // Both marks scale with the line spacing: 66 × 0.3 = 19.8 units here and 66 × 0.9 = 59.4
        // for the preview, the same share of a cell as an online stone.
        var last = Ui.Image(marks, lastName, GomokuArt.LastMoveMark, Color.White, Anchors.Center, Vector2.Zero,
            new Vector2(CellSize * 0.3f, CellSize * 0.3f));
        last.RaycastTarget = false;
        // The black tint is only a starting value; online, Tap recolours the preview for the
        // player's own side.
        var preview = Ui.Image(marks, previewName, GomokuArt.Preview, GomokuGame.BlackPreview, Anchors.Center,
            Vector2.Zero, new Vector2(CellSize * 0.9f, CellSize * 0.9f));
        preview.RaycastTarget = false;
        return (last, preview);
    }
}
