using Korel;
using Korel.Platform;

namespace Korel.Games.TicTacToe;

/// <summary>
/// Tic-tac-toe against a friend on another computer, on a board of its own drawn over the offline one's place: the
/// cells show the room's position as the server tells it, and a tap on an empty cell sends the move. The offline
/// board, its computer and its result panel are hidden as they were and come back untouched.
/// </summary>
internal sealed class JingZhiQiOnline : Component
{
    public OnlineRoomPanel panel = null!;
    /// <summary>The offline widgets hidden while online.</summary>
    public SceneObject[] offline = [];
    public SceneObject onlineBoard = null!;
    public Button[] cells = [];
    public AudioClipManager? audioClipManager;

    private readonly Dictionary<SceneObject, bool> _wasActive = new();
    private readonly int[] _shown = new int[9];

    public override void Start()
    {
        panel.Entered += Enter;
        panel.Left += Leave;
        panel.Changed += Draw;
        for (int i = 0; i < cells.Length; i++)
        {
            int index = i;
            cells[i].OnClick.AddListener(() => Tap(index));
        }
        onlineBoard.SetActive(false);
    }

    private void Enter()
    {
        _wasActive.Clear();
        foreach (var o in offline)
        {
            _wasActive[o] = o.ActiveSelf;
            o.SetActive(false);
        }
        Array.Fill(_shown, -1);
        Draw(null);
        onlineBoard.SetActive(true);
    }

    private void Leave()
    {
        onlineBoard.SetActive(false);
        foreach (var (o, active) in _wasActive) o.SetActive(active);
    }

    /// <summary>A tap on cell <paramref name="index"/> (0 to 8 in row order) sends the move when it is this player's turn.</summary>
    public void Tap(int index)
    {
        if (panel.State is not { } s || !panel.CanMove || s.Cells[index] != 0) return;
        panel.Move(index % 3, index / 3);
    }

    private void Draw(RoomView? s)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            int v = s?.Cells[i] ?? 0;
            var image = cells[i].GetComponent<Image>()!;
            bool inLine = s?.Line != null && Array.IndexOf(s.Line, i) >= 0;
            image.Color = v == 0 ? JingZhiQi.EmptyTint : inLine ? Palette.Highlight : JingZhiQi.MarkedTint;
            if (_shown[i] == v) continue;
            if (_shown[i] == 0 && v != 0 && audioClipManager?.clip01 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
            _shown[i] = v;
            image.Sprite = v switch { 1 => TicTacToeArt.O, 2 => TicTacToeArt.X, _ => null };
        }
    }
}
