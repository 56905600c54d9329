using System.Numerics;
using Korel.Platform;

namespace Korel.Games.GoldMiner;

/// <summary>
/// The level's start card ("第 n 关" with its target) that pops in and fades, and the clock's warning in the last
/// ten seconds. Presentation only: it reads the level manager and never changes it.
/// </summary>
internal sealed class LevelBanner : Component
{
    public const int WarningSeconds = 10;

    public GoldMinerLevelManager? level;
    public SceneObject? banner;
    public Text? title;
    public Text? goal;
    public Text? timeText;
    public SceneObject? timePill;
    private int _shownLevel = -1;
    private bool _wasActive;
    private string _lastTime = "";
    private float _pulse;
    private const float PulseSeconds = 0.35f;

    public override void Update()
    {
        if (level == null) return;
        bool active = level.isLevelActive;
        if (active && (!_wasActive || level.currentLevel != _shownLevel)) Show();
        _wasActive = active;
        if (timeText == null || timePill == null) return;
        if (!ReferenceEquals(timeText.Content, _lastTime))
        {
            _lastTime = timeText.Content;
            if (active && int.TryParse(_lastTime, out int s) && s <= WarningSeconds && s > 0) _pulse = PulseSeconds;
        }
        // A hand-made beat rather than a tween: the last seconds of every level allocate nothing.
        if (_pulse <= 0) return;
        _pulse = MathF.Max(0, _pulse - GameClock.DeltaTime);
        float k = MathF.Sin((1 - _pulse / PulseSeconds) * MathF.PI);
        timePill.Transform.LocalScale = new Vector2(1 + 0.16f * k);
    }

    private void Show()
    {
        _shownLevel = level!.currentLevel;
        if (banner == null) return;
        if (title != null) title.Content = "第 " + (level.currentLevel + 1) + " 关";
        if (goal != null) goal.Content = "目标 " + GoldMinerLevels.Target(level.currentLevel);
        var t = banner.Transform;
        var group = banner.GetComponent<OpacityGroup>();
        Tweens.Kill(t);
        if (group != null) Tweens.Kill(group);
        banner.SetActive(true);
        t.LocalScale = new Vector2(0.6f);
        if (group != null) group.Alpha = 1f;
        var seq = Tweens.Sequence(banner)
            .Append(t.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .AppendInterval(0.9f);
        if (group != null) seq.Append(group.FadeTo(0f, 0.35f));
        seq.OnComplete(() => banner.SetActive(false));
    }
}
