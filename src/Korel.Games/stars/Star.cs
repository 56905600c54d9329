using System.Numerics;
using Korel.Platform;

namespace Korel.Games.Stars;

/// <summary>One star on the board: its cell, colour and the moves of the current removal.</summary>
internal sealed class Star : Component, IStarCell, IPointerDownHandler
{
    public int Row { get; set; }
    public int Column { get; set; }
    public int moveDownCount { get; set; }
    public int moveLeftCount { get; set; }
    public StarType starType { get; set; }

    public UiRect rect = null!;
    public Image? image;

    private Tween? _fall, _shift, _shake, _scale;
    private Vector2 _shakeHome;

    public override void Awake()
    {
        rect = UiRect;
        image = GetComponent<Image>();
    }

    /// <summary>Position in board units from the board's lower-left corner.</summary>
    public Vector2 BoardPosition
    {
        get => rect.AnchoredPosition;
        set => rect.AnchoredPosition = value;
    }

    public void SetValue(int row, int column, StarType type)
    {
        Row = row;
        Column = column;
        starType = type;
    }

    public void OnPointerDown(PointerEventData e) => Onclick_Star();

    public void Onclick_Star()
    {
        Log.Info(starType.ToString());
        PopStar.Instance.StarClick(this);
    }

    // The tween aims at the star's new cell rather than "current minus n cells", so a second move started while
    // the first still runs on the same axis cannot leave the star between cells.
    public void OpenMoveDown()
    {
        StopShake();
        StarRules.ApplyFall(this);
        _fall?.Kill();
        _fall = rect.AnchorMoveYTo(CellCentre(Row), 0.25f).SetEase(Ease.OutQuad);
    }

    public void OpenMoveLeft()
    {
        StopShake();
        StarRules.ApplyShift(this);
        _shift?.Kill();
        _shift = rect.AnchorMoveXTo(CellCentre(Column), 0.25f).SetEase(Ease.OutQuad);
    }

    private static float CellCentre(int index) => StarRules.Cell / 2f + StarRules.Cell * index;

    // A shake writes the whole position around where it began, so it must never overlap a fall or shift: a star
    // still moving does not shake, and a move ends any shake first.
    public void Shake()
    {
        if (_shake is { IsActive: true } || _fall is { IsActive: true } || _shift is { IsActive: true }) return;
        _shakeHome = BoardPosition;
        _shake = rect.ShakePosition(0.3f, 10, 10, 90, fadeOut: true);
    }

    private void StopShake()
    {
        if (_shake is not { IsActive: true }) return;
        _shake.Kill();
        BoardPosition = _shakeHome;
    }

    /// <summary>Where the star rests: its position, or where a running shake will bring it back to.</summary>
    public Vector2 RestPosition => _shake is { IsActive: true } ? _shakeHome : BoardPosition;

    /// <summary>The colour-change target pulses until it is recoloured or the change is cancelled.</summary>
    public void Pulse()
    {
        StopPulse();
        _scale = rect.ScaleTo(1.2f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void StopPulse()
    {
        _scale?.Kill();
        _scale = null;
        rect.LocalScale = Vector2.One;
    }

    public bool IsPulsing => _scale is { IsActive: true };

    public void SetStarTypeAndSprite(StarType type, Sprite nsprite)
    {
        starType = type;
        if (image != null) image.Sprite = nsprite;
        StopPulse();
    }
}
