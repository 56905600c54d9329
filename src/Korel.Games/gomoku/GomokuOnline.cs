using System.Numerics;
using Korel;
using Korel.Platform;

namespace Korel.Games.Gomoku;

/// <summary>
/// Gomoku against a friend on another computer: the board shows the room's position as the server tells it, and a
/// tap previews then sends a stone as on one device. While online the offline game is paused and hidden as it was
/// (its stones, marks, turn panel and buttons), and it comes back untouched; the online game never touches its save.
/// </summary>
internal sealed class GomokuOnline : Component
{
    public GomokuGame game = null!;
    public OnlineRoomPanel panel = null!;
    /// <summary>The offline widgets hidden while online.</summary>
    public SceneObject[] offline = [];
    public SceneObject pieces = null!;
    public SceneObject marks = null!;
    public SceneObject lastMove = null!;
    public SceneObject preview = null!;

    private readonly Dictionary<SceneObject, bool> _wasActive = new();
    private int[] _shown = [];
    private GridPos _selected = GridPos.None;

    /// <summary>The stones drawn, by cell index x × size + y.</summary>
    public IReadOnlyList<int> Shown => _shown;

    public override void Start()
    {
        panel.Entered += Enter;
        panel.Left += Leave;
        panel.Changed += Draw;
        pieces.SetActive(false);
        marks.SetActive(false);
    }

    private void Enter()
    {
        _wasActive.Clear();
        foreach (var o in offline)
        {
            _wasActive[o] = o.ActiveSelf;
            o.SetActive(false);
        }
        game.Enabled = false;
        Clear();
        pieces.SetActive(true);
        marks.SetActive(true);
    }

    private void Leave()
    {
        Clear();
        pieces.SetActive(false);
        marks.SetActive(false);
        foreach (var (o, active) in _wasActive) o.SetActive(active);
        game.Enabled = true;
    }

    private void Clear()
    {
        foreach (var child in pieces.Children) SceneObject.Destroy(child);
        foreach (var child in marks.Children)
            if (child != lastMove && child != preview) SceneObject.Destroy(child);
        lastMove.SetActive(false);
        preview.SetActive(false);
        _shown = [];
        _selected = GridPos.None;
    }

    private void Draw(RoomView s)
    {
        if (_shown.Length != s.Cells.Length)
        {
            Clear();
            _shown = new int[s.Cells.Length];
        }
        for (int i = 0; i < s.Cells.Length; i++)
        {
            if (_shown[i] == s.Cells[i]) continue;
            var name = $"Online_{i / s.Size}_{i % s.Size}";
            if (pieces.Find(name) is { } old) SceneObject.Destroy(old);
            _shown[i] = s.Cells[i];
            if (s.Cells[i] == 0) continue;
            float size = game.cellSize * 0.9f;
            var stone = Ui.Image(pieces, name, s.Cells[i] == 1 ? game.blackPieceSprite : game.whitePieceSprite, Color.White,
                Anchors.Center, Position(i, s.Size), new Vector2(size, size));
            stone.RaycastTarget = false;
            if (i == s.LastCell)
            {
                stone.Transform.LocalScale = new Vector2(1.18f);
                stone.Transform.ScaleTo(1f, 0.14f).SetEase(Ease.OutQuad);
                if (game.audioClipManager?.clip01 is { } clip) AudioManager.Instance.PlayEffect(clip, 1);
            }
        }
        foreach (var child in marks.Children)
            if (child != lastMove && child != preview) SceneObject.Destroy(child);
        lastMove.SetActive(s.LastCell >= 0 && s.Line == null);
        if (s.LastCell >= 0) lastMove.Transform.LocalPosition = Position(s.LastCell, s.Size);
        if (s.Line != null)
            foreach (var cell in s.Line)
            {
                var ring = Ui.Image(marks, "OnlineWinMark", game.winMarkSprite, Color.White, Anchors.Center, Position(cell, s.Size),
                    new Vector2(game.cellSize * 1.12f, game.cellSize * 1.12f));
                ring.RaycastTarget = false;
            }
        if (_selected != GridPos.None && (!panel.CanMove || s.Cells[_selected.x * s.Size + _selected.y] != 0)) HidePreview();
    }

    private Vector2 Position(int cell, int size) => game.GetWorldPosition(new GridPos(cell / size, cell % size));

    private void HidePreview()
    {
        _selected = GridPos.None;
        preview.SetActive(false);
    }

    public override void Update()
    {
        if (panel.State is not { } s || !panel.CanMove || panel.undoPrompt.ActiveSelf || !Input.GetMouseButtonDown(0)) return;
        if (!game.TryScreenToBoardLocal(Input.MousePosition, out var local)) return;
        Tap(game.GetGridPosition(local), s);
    }

    /// <summary>The two-tap placement of one device: the first tap previews, the second on the same point sends the stone.</summary>
    public void Tap(GridPos pos, RoomView s)
    {
        if (pos.x < 0 || pos.y < 0 || pos.x >= s.Size || pos.y >= s.Size || s.Cells[pos.x * s.Size + pos.y] != 0) return;
        if (_selected == pos)
        {
            HidePreview();
            panel.Move(pos.x, pos.y);
            return;
        }
        _selected = pos;
        preview.Transform.LocalPosition = game.GetWorldPosition(pos);
        if (preview.GetComponent<Image>() is { } image) image.Color = s.MarkOf(panel.Seat) == 1 ? GomokuGame.BlackPreview : GomokuGame.WhitePreview;
        preview.SetActive(true);
    }
}
