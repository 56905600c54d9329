using System.Collections;
using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>One numbered tile widget. Its place and value live in the board's rules; this draws and slides it.</summary>
internal sealed class Tile : Component
{
    public const float SlideSeconds = 0.1f;
    public const float LongNumberFontSize = 60f;

    public TileState? state;
    public int number;
    public Image background = null!;
    public Text numText = null!;

    internal BoardTile? Model;
    private Routine? _slide;

    public TileCell? cell => Model is { OnBoard: true } m && Grid != null ? Grid.GetCell(m.X, m.Y) : null;
    public bool locked => Model?.Locked == true;

    private TileGrid? Grid => SceneObject.Parent?.GetComponent<TileGrid>();

    public override void Awake()
    {
        background = GetComponent<Image>()!;
        numText = GetComponentInChildren<Text>(includeInactive: true)!;
    }

    public void SetState(TileState state, int number)
    {
        this.state = state;
        this.number = number;
        numText.Content = number.ToString();
        // Four digits and more need the smaller size; it is never set back.
        if (number >= 1024) numText.FontSize = LongNumberFontSize;
        background.Color = state.backgroundColor;
        numText.Color = state.textColor;
    }

    /// <summary>Puts the tile into <paramref name="cell"/> at once (joining the board on first use).</summary>
    public void Spawn(TileCell cell)
    {
        var grid = Grid ?? throw new InvalidOperationException("A tile must be a child of the grid");
        if (Model == null)
        {
            Model = grid.Rules.Place(number, cell.corrdinates.x, cell.corrdinates.y);
            Model.View = this;
        }
        StopRoutine(_slide);
        Transform.Position = cell.Transform.Position;
    }

    /// <summary>Slides to the cell the rules moved it to.</summary>
    public void MoveTo(TileCell cell)
    {
        StopRoutine(_slide);
        _slide = StartRoutine(Animate(cell.Transform.Position, merging: false));
    }

    /// <summary>Slides into the tile it merged with, then goes away.</summary>
    public void Merge(TileCell cell)
    {
        StopRoutine(_slide);
        _slide = StartRoutine(Animate(cell.Transform.Position, merging: true));
    }

    private IEnumerator Animate(Vector2 to, bool merging)
    {
        float elapsed = 0f;
        while (elapsed < SlideSeconds)
        {
            var current = Transform.Position;
            Transform.Position = current + (to - current) * Math.Clamp(elapsed / SlideSeconds, 0f, 1f);
            elapsed += GameClock.DeltaTime;
            yield return null;
        }
        Transform.Position = to;
        if (merging) SceneObject.Destroy(SceneObject);
    }
}
