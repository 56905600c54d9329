using System.Globalization;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The daily sign-in: one claim per calendar day, six rewards in a cycle that missed days do not reset.</summary>
public sealed class Daily_Reward : Singleton<Daily_Reward>
{
    public const string LastSignInKey = "LastSignInDate";
    public const string TotalSignCountKey = "TotalSignCount";
    public const int Steps = 6;

    public Button? normalButton;
    /// <summary>Shown on the button once today's reward is claimed (a tick), so it reads as done.</summary>
    public SceneObject? doneMark;
    public List<Reward> rewards = new();
    public int totalSignCount;
    public bool isAlreadySignedToday;

    public override void Start()
    {
        normalButton?.OnClick.AddListener(GetNormal);
        LoadData();
        UpdateUI();
    }

    public void LoadData()
    {
        var last = DataBaseManager.GetKeyDataString(LastSignInKey);
        totalSignCount = DataBaseManager.GetKeyDataInt(TotalSignCountKey);
        if (totalSignCount is < 0 or >= Steps)
        {
            Log.Warning($"Stored sign-in step {totalSignCount} is outside 0 to 5; starting the cycle again");
            totalSignCount = 0;
        }
        if (last.Length > 0)
        {
            if (DateTime.TryParseExact(last, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                isAlreadySignedToday = ServiceClock.FormatDate(day) == ServiceClock.Today();
            else
            {
                // Not written by this program; treat it as no claim today so the player can still claim.
                Log.Warning($"Stored sign-in date '{last}' is not a date; today's claim stays open");
                isAlreadySignedToday = false;
            }
        }
        Log.Info($"当前签到进度：{totalSignCount}/6");
    }

    public void UpdateUI()
    {
        if (normalButton != null)
        {
            normalButton.Interactable = !isAlreadySignedToday;
            var label = normalButton.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Content = isAlreadySignedToday ? "今日已签" : "签到领取";
            doneMark?.SetActive(isAlreadySignedToday);
        }
        for (int i = 0; i < rewards.Count; i++)
        {
            rewards[i].isGet = i < totalSignCount;
            rewards[i].UpdateGetUI();
        }
    }

    public void GetNormal()
    {
        if (isAlreadySignedToday)
        {
            Log.Info("今天已签到！");
            return;
        }
        GrantReward(totalSignCount);
        totalSignCount = (totalSignCount + 1) % Steps;
        DataBaseManager.SaveKeyDataString(LastSignInKey, ServiceClock.Today());
        DataBaseManager.SaveKeyDataInt(TotalSignCountKey, totalSignCount);
        Preferences.Flush();
        isAlreadySignedToday = true;
        UpdateUI();
        Log.Info($"签到成功！下次签到进度：{totalSignCount}/6");
    }

    public void GrantReward(int rewardIndex)
    {
        const string colour = DataBaseConstant.PopStarColorSelectNumber, hammer = DataBaseConstant.PopStarHamerNumber;
        switch (rewardIndex)
        {
            case 0: Add(colour, 6); Log.Info("获得奖励：消灭星星道具+6"); break;
            case 1: Add(hammer, 6); Log.Info("获得奖励：锤子+6"); break;
            case 2:
                DataBaseManager.SaveKeyDataString(StarSkinKeys.Cat, ServiceClock.Today());
                DataBaseManager.SaveKeyDataString(StarSkinKeys.Animal, ServiceClock.Today());
                Log.Info("获得奖励：皮肤解锁");
                break;
            case 3: Add(hammer, 10); Log.Info("获得奖励：锤子+10"); break;
            case 4: Add(colour, 10); Log.Info("获得奖励：消灭星星道具+10"); break;
            case 5: Add(colour, 10); Add(hammer, 10); Log.Info("获得奖励：消灭星星道具+10 & 锤子+10"); break;
        }
    }

    private static void Add(string key, int amount) => DataBaseManager.SaveKeyDataInt(key, DataBaseManager.GetKeyDataInt(key) + amount);
}

/// <summary>One step's tile of the sign-in panel; its mark shows once the step is claimed in the current cycle.</summary>
public sealed class Reward : Component
{
    public bool isGet;
    public SceneObject? Get;

    public void UpdateGetUI() => Get?.SetActive(isGet);
}
