namespace Korel.Arcade;

/// <summary>Font sizes of the whole program, in canvas units (the canvas is 1080 x 1920).</summary>
internal static class TypeScale
{
    public const float Display = 92;
    public const float Title = 64;
    public const float Heading = 52;
    public const float Body = 42;
    public const float Caption = 34;
    public const float Small = 28;

    /// <summary>From this size up text counts as large for contrast (3:1 instead of 4.5:1): on the 1080-wide
    /// canvas of a phone about 360 points wide it is some 21 points, bold-weight large text.</summary>
    public const float LargeText = Title;
}
