using Korel.Platform;

namespace Korel.Online;

/// <summary>One row of the rank panel: rank, name, score, and a medal for the first three places.</summary>
internal sealed class ScoreRankItem : Component
{
    public static readonly Color MyNumberColor = new(0.05490196f, 0.6745098f, 0.8784314f, 1);
    /// <summary>The own row's background: the one tinted row of the list, in the own row's blue.</summary>
    public static readonly Color MyRowColor = Palette.Lighten(MyNumberColor, 0.72f);

    /// <summary>The own row's background picture (with an outline), when the row's template gives one.</summary>
    public Sprite? myBackground;

    public Image? bg;
    public Text? Text_number;
    public Text? Text_name;
    public Text? Text_score;
    public List<Sprite> rankLogoList = new();
    public Image? icon;

    public void SetValue(string number, string name, string score)
    {
        if (Text_number != null) Text_number.Content = number;
        if (Text_name != null) Text_name.Content = name;
        if (Text_score != null) Text_score.Content = score;
        if (icon == null) return;
        bool medal = int.TryParse(number, out int rank) && rank >= 1 && rank <= 3 && rank <= rankLogoList.Count;
        if (medal)
        {
            icon.Sprite = rankLogoList[rank - 1];
            icon.SceneObject.SetActive(true);
        }
        else
        {
            icon.Sprite = null;
            icon.SceneObject.SetActive(false);
        }
    }

    public void SetColorMyself()
    {
        if (Text_number != null) Text_number.Color = MyNumberColor;
        if (Text_name != null) Text_name.Color = Color.Blue;
        if (Text_score != null) Text_score.Color = Color.Blue;
        // The most marked row of the list: tinted and outlined, where the others are plain.
        if (bg == null) return;
        if (myBackground != null) bg.Sprite = myBackground;
        bg.Color = MyRowColor.WithAlpha(bg.Color.A);
    }
}
