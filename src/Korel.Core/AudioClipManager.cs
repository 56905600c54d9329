using Korel.Platform;

namespace Korel;

/// <summary>The clips a scene plays: four named ones (the first two as button clicks) and a list to pick from.</summary>
public sealed class AudioClipManager : Component
{
    public AudioClip? clip01;
    public AudioClip? clip02;
    public AudioClip? clip03;
    public AudioClip? clip04;
    public AudioClip[]? clipList;

    public void ClickBtnClip01()
    {
        if (clip01 != null) AudioManager.Instance.PlayEffect(clip01, 1);
    }

    public void ClickBtnClip02()
    {
        if (clip02 != null) AudioManager.Instance.PlayEffect(clip02, 1);
    }

    /// <summary>One element chosen uniformly at random; null (and an error line) for a missing or empty list.</summary>
    public AudioClip? getRandomOne(AudioClip[]? list)
    {
        if (list == null || list.Length == 0)
        {
            Log.Error("AudioClip数组为空或未初始化！");
            return null;
        }
        return list[GameRandom.Range(0, list.Length)];
    }
}
