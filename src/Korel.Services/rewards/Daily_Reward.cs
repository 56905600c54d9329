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
    /// <summary>The gift of each step of the cycle, from the games (null for a step no game gives).</summary>
    public SignInGift?[] gifts = new SignInGift?[Steps];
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
            if (label != null)
            {
                label.Content = isAlreadySignedToday ? "今日已签" : "签到领取";
                // The claimed button is greyed: its label turns to ink so it still reads.
                label.Color = isAlreadySignedToday ? Palette.Text : Palette.TextOnPrimary;
            }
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
        if (rewardIndex < 0 || rewardIndex >= gifts.Length || gifts[rewardIndex] is not { } gift)
        {
            Log.Warning($"no game gives the sign-in gift of step {rewardIndex}");
            return;
        }
        gift.Grant();
        Log.Info(gift.LogLine);
    }

    /// <summary>The gift of <paramref name="step"/> among <paramref name="games"/> (the first game's, should two give one).</summary>
    public static SignInGift? GiftOf(IEnumerable<GameModule> games, int step) =>
        games.SelectMany(g => g.SignInGifts).FirstOrDefault(g => g.Step == step);
}

/// <summary>One step's tile of the sign-in panel; its mark shows once the step is claimed in the current cycle.</summary>
public sealed class Reward : Component
{
    public bool isGet;
    public SceneObject? Get;

    public void UpdateGetUI() => Get?.SetActive(isGet);
}
