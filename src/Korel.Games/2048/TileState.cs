/*
 * Holds a colour pair that Tile.SetState applies; TileBoard.IndexOf matches instances by
 * reference, as no equality is defined.
 */
using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>The colours of one tile value.</summary>
internal sealed class TileState
{
    public Color backgroundColor;
    public Color textColor;

    public TileState(Color backgroundColor, Color textColor)
    {
        this.backgroundColor = backgroundColor;
        this.textColor = textColor;
    }
}
