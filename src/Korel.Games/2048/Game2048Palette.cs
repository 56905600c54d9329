using Korel.Platform;

namespace Korel.Games.Game2048;

/// <summary>The classic warm 2048 colours: one record per value from 2 to 2048, then a dark one for anything larger.</summary>
internal static class Game2048Palette
{
    public static readonly Color Page = Color.Hex(0xFAF8EF);
    public static readonly Color Board = Color.Hex(0xBBADA0);
    public static readonly Color EmptyCell = Color.Hex(0xCDC1B4);
    public static readonly Color DarkText = Color.Hex(0x776E65);
    public static readonly Color LightText = Color.Hex(0xF9F6F2);
    public static readonly Color Button = Color.Hex(0x6F5E4E);
    public static readonly Color ScoreBox = Color.Hex(0x6B625A);
    public static readonly Color ScoreLabel = Color.Hex(0xEEE4DA);

    private static readonly (uint Background, bool DarkNumber)[] Values =
    {
        (0xEEE4DA, true),  // 2
        (0xEDE0C8, true),  // 4
        (0xF2B179, false), // 8
        (0xF59563, false), // 16
        (0xF67C5F, false), // 32
        (0xF65E3B, false), // 64
        (0xEDCF72, false), // 128
        (0xEDCC61, false), // 256
        (0xEDC850, false), // 512
        (0xEDC53F, false), // 1024
        (0xEDC22E, false), // 2048
        (0x3C3A32, false), // 4096 and beyond
    };

    /// <summary>A fresh table of colour records (records are compared by identity, so each scene gets its own).</summary>
    public static TileState[] TileStates()
    {
        var states = new TileState[Values.Length];
        for (int i = 0; i < Values.Length; i++)
            states[i] = new TileState(Color.Hex(Values[i].Background), Values[i].DarkNumber ? DarkText : LightText);
        return states;
    }
}
