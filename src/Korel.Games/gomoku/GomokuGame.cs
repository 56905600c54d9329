using System.Globalization;
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Gomoku;

/// <summary>
/// Gomoku for two players on one device: taps on the board picture become intersections, the rules decide, and
/// the stones, preview, marks and texts follow. The game is saved after every move that does not win and after
/// every undo, and resumed when the scene opens.
/// </summary>
internal sealed class GomokuGame : GameController<GomokuGame>
{
    public const string SceneName = "Game1_Gomoku";
    public const string SAVE_KEY = "GomokuSaveData";

    public const string TurnPrefix = "当前回合: ";
    public const string BlackName = "黑棋";
    public const string WhiteName = "白棋";
    public const string WinSuffix = "获胜!";
    private const string TurnBlack = TurnPrefix + BlackName;
    private const string TurnWhite = TurnPrefix + WhiteName;
    private const string BlackWins = BlackName + WinSuffix;
    private const string WhiteWins = WhiteName + WinSuffix;

    public static readonly Color BlackPreview = new(0, 0, 0, 0.5f);
    public static readonly Color WhitePreview = new(1, 1, 1, 0.5f);

    // Settings.
    public int boardSize = 15;
    public float cellSize = 50f;
    public float boardMargin = 50f;
    public Vector2 offsetAdjust = Vector2.Zero;

    // Scene references.
    public Image boardImage = null!;
    public Sprite? blackPieceSprite;
    public Sprite? whitePieceSprite;
    public SceneObject? confirmIndicator;
    public Text? turnText;
    public Button? resetButton;
    public Button? undoButton;
    public SceneObject piecesContainer = null!;
    public AudioClipManager? audioClipManager;
    /// <summary>The small mark on the stone played last.</summary>
    public SceneObject? lastMoveMarker;
    /// <summary>Parent of the rings over a winning line.</summary>
    public SceneObject? highlightContainer;
    public Sprite? winMarkSprite;
    /// <summary>The bar joining the winning stones, drawn under them; hidden while the game goes on.</summary>
    public Image? winBar;
    /// <summary>A stone beside the turn text showing the side to move (or the winner).</summary>
    public Image? turnStone;
    /// <summary>The line under the board telling the players what a tap does now.</summary>
    public Text? hintText;
    public string hintPlaying = "轻点交叉点预览，再点一次落子";
    public string hintWon = "悔棋可收回制胜一子，或重新开始";
    /// <summary>The turn text's colour once a side has won.</summary>
    public Color winTextColor = Palette.PrimaryDark;

    private GomokuRules _rules = new();
    private readonly List<GridPos> _winLine = new(8);
    private SavedGame<GameSaveData>? _saved;
    private Color _turnTextColor;

    /// <summary>The stone image on each intersection, or null.</summary>
    public SceneObject?[,] pieceObjects { get; private set; } = new SceneObject?[0, 0];

    public GomokuRules Rules => _rules;
    public int[,] board => _rules.board;
    public bool isBlackTurn => _rules.isBlackTurn;
    public bool gameOver => _rules.gameOver;
    public GridPos selectedPosition => _rules.selectedPosition;
    public bool hasSelected => _rules.hasSelected;
    public IReadOnlyList<MoveRecord> moveHistory => _rules.moveHistory;
    /// <summary>The winning line shown, from one end to the other; empty while the game goes on.</summary>
    public IReadOnlyList<GridPos> WinLine => _winLine;

    private SavedGame<GameSaveData> Saved => _saved ??= new SavedGame<GameSaveData>(SAVE_KEY, d => d.Problem(boardSize));

    public override void Start()
    {
        if (turnText != null) _turnTextColor = turnText.Color;
        InitializeGame();
        LoadGame();
        resetButton?.OnClick.AddListener(ResetGame);
        undoButton?.OnClick.AddListener(UndoMove);
        UpdateUndoButton();
    }

    public override void Update()
    {
        if (_rules.gameOver || !Input.GetMouseButtonDown(0)) return;
        // A board scaled to nothing has no local space to tap into.
        if (!TryScreenToBoardLocal(Input.MousePosition, out var local)) return;
        var grid = GetGridPosition(local);
        Log.Info($"LocalPoint: {Format(local)}, GridPos: {grid}");
        if (IsValidPosition(grid)) HandleClick(grid);
        else Log.Info($"Invalid position! GridPos: {grid}");
    }

    public void InitializeGame()
    {
        _rules = new GomokuRules(boardSize);
        pieceObjects = new SceneObject?[boardSize, boardSize];
        HidePreview();
        ClearMarks();
        UpdateTurnText();
    }

    /// <summary>A point in the board picture's rectangle, origin at its centre.</summary>
    public bool TryScreenToBoardLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(boardImage.UiRect.WorldMatrix, out var inverse)) return false;
        local = Vector2.Transform(Screen.ScreenToCanvas(screen), inverse) - boardImage.UiRect.LocalRect.Center;
        return true;
    }

    public GridPos GetGridPosition(Vector2 localPoint)
    {
        var size = boardImage.UiRect.Size;
        return GomokuRules.GetGridPosition(localPoint.X, localPoint.Y, size.X, size.Y, cellSize, boardMargin,
            offsetAdjust.X, offsetAdjust.Y);
    }

    public bool IsValidPosition(GridPos pos) => _rules.IsValidPosition(pos);

    /// <summary>Centre of an intersection relative to the board's centre.</summary>
    public Vector2 GetWorldPosition(GridPos gridPos) =>
        new(cellSize * (gridPos.x - boardSize / 2), cellSize * (gridPos.y - boardSize / 2));

    public void HandleClick(GridPos pos)
    {
        bool black = _rules.isBlackTurn;
        var outcome = _rules.HandleClick(pos);
        switch (outcome)
        {
            case TapOutcome.Ignored:
                return;
            case TapOutcome.Previewed:
                ShowConfirmIndicator(pos);
                return;
        }
        if (audioClipManager?.clip01 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
        VibrateManager.ShortVibrate();
        var stone = CreateStone(pos, black);
        stone.Transform.LocalScale = new Vector2(1.18f);
        stone.Transform.ScaleTo(1f, 0.14f).SetEase(Ease.OutQuad);
        HidePreview();
        MarkLastMove();
        if (outcome == TapOutcome.Won)
        {
            ShowWinner();
            ReportGameEnd(0);
            UpdateUndoButton();
            return;
        }
        UpdateTurnText();
        UpdateUndoButton();
        SaveGame();
    }

    public void ShowConfirmIndicator(GridPos pos)
    {
        if (confirmIndicator == null) return;
        confirmIndicator.Transform.LocalPosition = GetWorldPosition(pos);
        confirmIndicator.SetActive(true);
        if (confirmIndicator.GetComponent<Image>() is { } image)
            image.Color = _rules.isBlackTurn ? BlackPreview : WhitePreview;
    }

    /// <summary>A stone of the side to move on the intersection (board, image, history); the turn does not change.</summary>
    public void PlacePiece(GridPos pos)
    {
        bool black = _rules.isBlackTurn;
        _rules.PlacePiece(pos);
        CreateStone(pos, black);
        UpdateUndoButton();
    }

    public bool CheckWin(GridPos lastPos) => _rules.CheckWin(lastPos);

    public int CountDirection(GridPos pos, int dx, int dy, int player) => _rules.CountDirection(pos, dx, dy, player);

    public void UpdateTurnText()
    {
        if (turnText != null)
        {
            turnText.Content = _rules.isBlackTurn ? TurnBlack : TurnWhite;
            turnText.Color = _turnTextColor;
        }
        if (hintText != null) hintText.Content = hintPlaying;
        if (turnStone != null) turnStone.Sprite = _rules.isBlackTurn ? blackPieceSprite : whitePieceSprite;
    }

    public void UpdateUndoButton()
    {
        if (undoButton != null) undoButton.Interactable = _rules.moveHistory.Count > 0;
    }

    public void UndoMove()
    {
        if (_rules.UndoMove() is not { } undone) return;
        VibrateManager.ShortVibrate();
        var p = undone.position;
        if (SceneObject.Exists(pieceObjects[p.x, p.y])) SceneObject.Destroy(pieceObjects[p.x, p.y]);
        pieceObjects[p.x, p.y] = null;
        HidePreview();
        ClearMarks();
        MarkLastMove();
        UpdateTurnText();
        UpdateUndoButton();
        SaveGame();
    }

    public void ResetGame()
    {
        foreach (var stone in pieceObjects)
            if (SceneObject.Exists(stone)) SceneObject.Destroy(stone);
        InitializeGame();
        UpdateTurnText();
        UpdateUndoButton();
        Saved.Delete();
        Preferences.Flush();
    }

    public void SaveGame()
    {
        Saved.Save(_rules.ToSaveData());
        Preferences.Flush();
    }

    public void LoadGame()
    {
        if (!DataBaseManager.HasKey(SAVE_KEY)) return;
        // Reset deletes the key, so an empty text is nothing this game wrote.
        if (DataBaseManager.GetKeyDataString(SAVE_KEY).Length == 0)
        {
            Log.Warning($"{SAVE_KEY} holds no saved game; starting a new one");
            return;
        }
        // A text the game could not have written is refused with a warning, and the game starts fresh.
        if (Saved.Load() is not { } data) return;
        _rules = GomokuRules.FromSaveData(data, boardSize);
        for (int x = 0; x < boardSize; x++)
            for (int y = 0; y < boardSize; y++)
                if (_rules.board[x, y] != GomokuRules.Empty)
                    CreateStone(new GridPos(x, y), _rules.board[x, y] == GomokuRules.Black);
        MarkLastMove();
        if (_rules.gameOver) ShowWinner();
        else UpdateTurnText();
        UpdateUndoButton();
    }

    private SceneObject CreateStone(GridPos pos, bool black)
    {
        float size = cellSize * 0.9f;
        var image = Ui.Image(piecesContainer, $"Piece_{pos.x}_{pos.y}", black ? blackPieceSprite : whitePieceSprite,
            Color.White, Anchors.Center, GetWorldPosition(pos), new Vector2(size, size));
        image.RaycastTarget = false;
        pieceObjects[pos.x, pos.y] = image.SceneObject;
        return image.SceneObject;
    }

    /// <summary>The winner is the side whose turn it still is (the turn does not pass on a win).</summary>
    private void ShowWinner()
    {
        if (turnText != null)
        {
            turnText.Content = _rules.isBlackTurn ? BlackWins : WhiteWins;
            turnText.Color = winTextColor;
        }
        if (hintText != null) hintText.Content = hintWon;
        if (turnStone != null) turnStone.Sprite = _rules.isBlackTurn ? blackPieceSprite : whitePieceSprite;
        if (_rules.moveHistory.Count == 0 || !_rules.WinningLine(_rules.moveHistory[^1].position, _winLine)) return;
        ShowWinBar(_winLine[0], _winLine[^1]);
        if (highlightContainer == null) return;
        float size = cellSize * 1.12f;
        for (int i = 0; i < _winLine.Count; i++)
        {
            var ring = Ui.Image(highlightContainer, "WinMark", winMarkSprite, Color.White, Anchors.Center,
                GetWorldPosition(_winLine[i]), new Vector2(size, size));
            ring.RaycastTarget = false;
            ring.Transform.LocalScale = new Vector2(0.6f);
            ring.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.06f * i);
            // A slow breathing glow keeps the line easy to find while the players look at it.
            ring.FadeTo(0.6f, 0.7f).SetEase(Ease.InOutSine).SetDelay(0.4f + 0.06f * i).SetLoops(-1, LoopType.Yoyo);
        }
        lastMoveMarker?.SetActive(false);
    }

    private void ShowWinBar(GridPos from, GridPos to)
    {
        if (winBar == null) return;
        Vector2 a = GetWorldPosition(from), b = GetWorldPosition(to);
        var r = winBar.UiRect;
        r.AnchoredPosition = (a + b) / 2;
        r.SizeDelta = new Vector2(Vector2.Distance(a, b) + cellSize * 0.5f, cellSize * 0.32f);
        r.LocalRotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        winBar.SceneObject.SetActive(true);
    }

    private void MarkLastMove()
    {
        if (lastMoveMarker == null) return;
        if (_rules.moveHistory.Count == 0)
        {
            lastMoveMarker.SetActive(false);
            return;
        }
        lastMoveMarker.Transform.LocalPosition = GetWorldPosition(_rules.moveHistory[^1].position);
        lastMoveMarker.SetActive(true);
    }

    private void HidePreview()
    {
        _rules.ClearSelection();
        confirmIndicator?.SetActive(false);
    }

    private void ClearMarks()
    {
        _winLine.Clear();
        winBar?.SceneObject.SetActive(false);
        if (highlightContainer != null)
            foreach (var ring in highlightContainer.Children)
                SceneObject.Destroy(ring);
        lastMoveMarker?.SetActive(false);
    }

    private static string Format(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00})");
}
