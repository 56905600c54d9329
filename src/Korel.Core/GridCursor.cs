using System.Numerics;
using Korel.Platform;

namespace Korel;

/// <summary>
/// A keyboard cursor over a board of cells: the arrow keys move it (it appears at the first press), Enter or Space
/// chooses the cell under it. It is a frame drawn over the board; a tap or click hides it again. Column 0 is at the
/// left and row 0 at the bottom unless <see cref="RowsDown"/> is set.
/// </summary>
public sealed class GridCursor : Component
{
    public int Columns = 1;
    public int Rows = 1;
    public int Column;
    public int Row;
    /// <summary>Row 0 is the top row and the up arrow lowers the row number.</summary>
    public bool RowsDown;
    /// <summary>The centre of a cell in the cursor's parent space.</summary>
    public Func<int, int, Vector2> CellCentre = static (_, _) => Vector2.Zero;
    /// <summary>A cell was chosen (column, row).</summary>
    public Action<int, int>? Choose;
    /// <summary>Whether the board takes keys now (false while a card covers it).</summary>
    public Func<bool> Accepts = static () => true;

    public bool Shown => SceneObject.ActiveSelf && _visible;

    private bool _visible;
    private Image? _frame;

    public static readonly Color FrameColor = new(1f, 0.84f, 0.16f);

    /// <summary>Adds a cursor whose frame of <paramref name="cellSize"/> lies over <paramref name="board"/>'s cells.</summary>
    public static GridCursor Over(SceneObject board, Vector2 cellSize, int columns, int rows, Func<int, int, Vector2> cellCentre, Action<int, int> choose, Vector2? anchor = null)
    {
        var frame = Ui.Image(board, "KeyCursor", Art.RoundedPanel(Color.Clear, 12, FrameColor, 7, 0), Color.White,
            anchor ?? Anchors.Center, Vector2.Zero, cellSize * 1.08f);
        frame.RaycastTarget = false;
        var cursor = frame.SceneObject.AddComponent<GridCursor>();
        cursor._frame = frame;
        cursor.Columns = columns;
        cursor.Rows = rows;
        cursor.Column = columns / 2;
        cursor.Row = rows / 2;
        cursor.CellCentre = cellCentre;
        cursor.Choose = choose;
        cursor.SetVisible(false);
        return cursor;
    }

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0)) SetVisible(false);
        if (!Accepts()) { SetVisible(false); return; }
        int dx = Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        int dy = Input.GetKeyDown(KeyCode.UpArrow) ? 1 : Input.GetKeyDown(KeyCode.DownArrow) ? -1 : 0;
        if (RowsDown) dy = -dy;
        if (dx != 0 || dy != 0)
        {
            // The first press shows the cursor where it was; the next ones move it.
            if (_visible)
            {
                Column = Math.Clamp(Column + dx, 0, Columns - 1);
                Row = Math.Clamp(Row + dy, 0, Rows - 1);
            }
            SetVisible(true);
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            if (_visible) Choose?.Invoke(Column, Row);
            else SetVisible(true);
        }
        if (_visible) UiRect.AnchoredPosition = CellCentre(Column, Row);
    }

    private void SetVisible(bool visible)
    {
        _visible = visible;
        if (_frame != null) _frame.Enabled = visible;
        if (visible)
        {
            UiRect.AnchoredPosition = CellCentre(Column, Row);
            SceneObject.SetAsLastSibling();
        }
    }
}
