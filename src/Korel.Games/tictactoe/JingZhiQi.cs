using System.Collections;
using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.TicTacToe;

/// <summary>
/// Tic-tac-toe on nine cell buttons: O always starts; in the single-player setting the computer answers as X
/// after 0.1 s on a random empty cell. A result panel ends the game; restart clears the board. Nothing is saved.
/// </summary>
internal sealed class JingZhiQi : GameController<JingZhiQi>
{
    public const string SceneName = "Game3_JingZhiQi";
    public const float ComputerDelay = 0.1f;
    public static readonly Color MarkedTint = new(1, 1, 1, 1);
    public static readonly Color EmptyTint = new(0.2f, 0.13333334f, 0.40784314f, 1);

    /// <summary>The cells 0 to 8 in row order; each object carries the cell's image and button.</summary>
    public Button[] board = [];
    /// <summary>Its sprite is O, the mark of player 0.</summary>
    public Image? aSprite;
    /// <summary>Its sprite is X, the mark of player 1 and of the computer.</summary>
    public Image? bSprite;
    public bool singlePlayer;
    public SceneObject? panelResult;
    public Text? resultText;
    /// <summary>Chooses the computer's cell; drawn from the engine's seed (the clock, or a test's seed) when not given.</summary>
    public Random? random;

    /// <summary>Who is to move, as the players read it.</summary>
    public Text? statusText;
    /// <summary>The name beside the O mark ("你" or "玩家一").</summary>
    public Text? oNameText;
    /// <summary>The name beside the X mark ("电脑" or "玩家二").</summary>
    public Text? xNameText;
    /// <summary>The label of the button switching between play against the computer and two players.</summary>
    public Text? modeText;
    /// <summary>Its <c>clip01</c> sounds as a mark is drawn.</summary>
    public AudioClipManager? audioClipManager;
    /// <summary>The bar drawn across a completed line.</summary>
    public Image? winBar;

    private readonly TicTacToeRules _rules = new();
    private readonly List<int> _empty = new(TicTacToeRules.Cells);
    private Routine? _computer;

    public TicTacToeRules Rules => _rules;
    public int currentPlayer => _rules.currentPlayer;
    public bool gameOVer => _rules.gameOVer;
    /// <summary>True while the computer's answer is pending: taps wait for it.</summary>
    public bool ComputerToMove => singlePlayer && !_rules.gameOVer && _rules.currentPlayer == 1;

    public override void Awake()
    {
        random ??= new Random(GameRandom.Range(0, int.MaxValue));
    }

    public override void Start()
    {
        for (int i = 0; i < board.Length; i++)
        {
            int index = i;
            board[i].OnClick.AddListener(() => PlacePiece(index));
        }
        RestartGame();
    }

    public void PlacePiece(int index)
    {
        if (index < 0 || index >= board.Length || _rules.gameOVer || !_rules.IsEmpty(index)) return;
        // The computer's reply is pending; a tap now would play its mark for it.
        if (ComputerToMove) return;
        Show(index, _rules.currentPlayer);
        _rules.Place(index, _rules.currentPlayer);
        if (_rules.gameOVer) EndGame(_rules.endFlag);
        _rules.currentPlayer = 1 - _rules.currentPlayer;
        if (singlePlayer && _rules.currentPlayer == 1) _computer = StartRoutine(ComputerTurn());
        UpdateStatus();
    }

    private IEnumerator ComputerTurn()
    {
        yield return Wait.Seconds(ComputerDelay);
        _computer = null;
        if (_rules.gameOVer) yield break;
        int cell = _rules.ComputerCell(n => random!.Next(0, n), _empty);
        if (cell < 0) yield break;
        Show(cell, 1);
        _rules.Place(cell, 1);
        if (_rules.gameOVer) EndGame(_rules.endFlag);
        _rules.currentPlayer = 0;
        UpdateStatus();
    }

    public void EndGame(int flag)
    {
        if (resultText != null) resultText.Content = TicTacToeRules.ResultText(flag, singlePlayer, _rules.currentPlayer);
        panelResult?.SetActive(true);
        foreach (var cell in board) cell.Interactable = false;
        ReportGameEnd(0);
        if (_rules.winningLine is { } line) ShowWinBar(line[0], line[2]);
    }

    public void RestartGame()
    {
        // A reply still pending belongs to the game being cleared.
        StopRoutine(_computer);
        _computer = null;
        _rules.Restart();
        panelResult?.SetActive(false);
        winBar?.SceneObject.SetActive(false);
        foreach (var cell in board)
        {
            cell.Interactable = true;
            if (cell.GetComponent<Image>() is { } image)
            {
                image.Sprite = null;
                image.Color = EmptyTint;
            }
        }
        UpdateStatus();
    }

    /// <summary>Switches between play against the computer and two players on one device, on a fresh board.</summary>
    public void ToggleMode()
    {
        singlePlayer = !singlePlayer;
        RestartGame();
    }

    private void Show(int index, int player)
    {
        if (board[index].GetComponent<Image>() is not { } image) return;
        image.Color = MarkedTint;
        audioClipManager?.ClickBtnClip01();
        image.Sprite = (player == 0 ? aSprite : bSprite)?.Sprite;
        image.Transform.LocalScale = new Vector2(0.82f);
        image.Transform.ScaleTo(1f, 0.18f).SetEase(Ease.OutBack);
    }

    private void ShowWinBar(int from, int to)
    {
        if (winBar == null) return;
        Vector2 a = board[from].UiRect.LocalPosition, b = board[to].UiRect.LocalPosition;
        var r = winBar.UiRect;
        r.AnchoredPosition = (a + b) / 2;
        r.SizeDelta = new Vector2(Vector2.Distance(a, b) + board[from].UiRect.Size.X * 0.6f, r.SizeDelta.Y);
        r.LocalRotation = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;
        winBar.SceneObject.SetActive(true);
    }

    private void UpdateStatus()
    {
        if (modeText != null) modeText.Content = singlePlayer ? "模式: 人机" : "模式: 双人";
        if (oNameText != null) oNameText.Content = singlePlayer ? "你" : "玩家一";
        if (xNameText != null) xNameText.Content = singlePlayer ? "电脑" : "玩家二";
        if (statusText == null) return;
        if (_rules.gameOVer) statusText.Content = "本局结束";
        else if (_rules.currentPlayer == 0) statusText.Content = singlePlayer ? "轮到你了 (O)" : "轮到 O";
        else statusText.Content = singlePlayer ? "电脑思考中…" : "轮到 X";
    }
}
