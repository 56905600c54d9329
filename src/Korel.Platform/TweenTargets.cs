namespace Korel.Platform;

/// <summary>Something with a tint that colour and fade tweens can drive (images, texts, sprite renderers).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Something with an opacity that fade tweens can drive (opacity groups).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something showing a text that count-up tweens can write into.</summary>
public interface ITextTarget
{
    string Text { get; set; }
}
