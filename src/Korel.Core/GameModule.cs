using System.Reflection;
using Korel.Platform;

namespace Korel;

/// <summary>A reward kind a game answers: what a finished rewarded video grants, and how the open game shows it.</summary>
/// <param name="Kind">The text stored under "VideoReward" when the video is asked for.</param>
/// <param name="Grant">Stores the grant; runs whether or not the game is open.</param>
/// <param name="Refresh">Updates the open game's widgets; runs only while the game's scene is loaded.</param>
public sealed record RewardKind(string Kind, Action Grant, Action? Refresh = null);

/// <summary>
/// One game of the collection: everything the hub and the services look up about it. Each game folder has one
/// subclass; the program registers every subclass it finds, so the hub lists exactly the games that exist and no
/// shared file needs to know a game by name.
/// </summary>
public abstract class GameModule
{
    public abstract string SceneName { get; }
    /// <summary>The name shown on the hub's button.</summary>
    public abstract string Title { get; }
    public abstract GameType Type { get; }
    /// <summary>Position in the hub's list (lower first).</summary>
    public abstract int Order { get; }
    /// <summary>The hub button's picture.</summary>
    public abstract Sprite Icon();
    /// <summary>Builds the scene's content (cameras, canvas, objects, components).</summary>
    public abstract void Build(Scene scene);

    /// <summary>The preference key of the game's best score, or null when it keeps none.</summary>
    public virtual string? BestScoreKey => null;
    /// <summary>
    /// The game's name in the leaderboard ids ("Snake" for <c>leaderboardId_Snake</c> and the setting
    /// "leaderboard.Snake"), or null when the game has no leaderboard.
    /// </summary>
    public virtual string? LeaderboardField => null;
    /// <summary>The program's default leaderboard id, used when the settings name none.</summary>
    public virtual string? LeaderboardDefaultId => null;
    /// <summary>The national ranking's game id ("1" to "4"), or null when the game has none.</summary>
    public virtual string? RankGameId => null;
    /// <summary>Which score the national list keeps: the best (most games) or the latest total.</summary>
    public virtual RankKeep RankKeep => RankKeep.Best;
    /// <summary>What the game sells in the shop.</summary>
    public virtual IReadOnlyList<ShopItem> ShopItems => [];
    /// <summary>The daily sign-in's gifts this game gives.</summary>
    public virtual IReadOnlyList<SignInGift> SignInGifts => [];
    /// <summary>
    /// The preference key holding the record of the game's current ranked run (base64), sent with its score so the
    /// server can replay it; null when the game records none.
    /// </summary>
    public virtual string? RunRecordKey => null;
    /// <summary>
    /// The preference key of the score the run in <see cref="RunRecordKey"/> has reached: what is sent to the
    /// national ranking in place of the best score, so every score sent has the record that made it.
    /// </summary>
    public virtual string? RunScoreKey => null;
    /// <summary>
    /// The reward kinds of rewarded videos this game's own buttons ask for (its shop items are in <see cref="ShopItems"/>).
    /// </summary>
    public virtual IReadOnlyList<RewardKind> Rewards => [];

    /// <summary>The keys that play the game; a scripted player presses these more than any other.</summary>
    public virtual IReadOnlyList<KeyCode> PlayKeys => [];

    /// <summary>The current leaderboard id of this game (settings first, then the default), or null.</summary>
    public string? LeaderboardId => LeaderboardField == null
        ? null
        : ServiceSettings.LeaderboardId(LeaderboardField, LeaderboardDefaultId ?? "");

    /// <summary>Whether this game's scene is loaded now.</summary>
    public bool IsOpen => Scenes.IsLoaded(SceneName);

    /// <summary>Every game of the collection: one module per game assembly beside the program.</summary>
    public static IReadOnlyList<GameModule> All { get; } = GameAssemblies.Load()
        .SelectMany(a => a.GetTypes())
        .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract)
        .Select(t => (GameModule)Activator.CreateInstance(t)!)
        .OrderBy(m => m.Order)
        .ToArray();

    public static GameModule? Find(string sceneName) => All.FirstOrDefault(m => m.SceneName == sceneName);

    /// <summary>The close button of the loaded scene, or null when the scene is not open or has none.</summary>
    public Button? FindCloseButton()
    {
        var scene = Scenes.Get(SceneName);
        if (!scene.IsLoaded) return null;
        foreach (var root in scene.RootObjects)
            foreach (var b in root.GetComponentsInChildren<Button>(includeInactive: false))
                if (b.SceneObject.Name == GameSceneKit.CloseButtonName) return b;
        return null;
    }

    /// <summary>The first registered game answering the reward kind <paramref name="kind"/>, with its row.</summary>
    public static (GameModule Game, RewardKind Reward)? FindReward(string kind)
    {
        foreach (var m in All)
            foreach (var r in m.Rewards)
                if (r.Kind == kind) return (m, r);
        return null;
    }

    /// <summary>The first registered game with the national-rank id <paramref name="rankGameId"/>.</summary>
    public static GameModule? FindByRankGameId(string rankGameId) => All.FirstOrDefault(m => m.RankGameId == rankGameId);

    /// <summary>The first registered game with the leaderboard field <paramref name="field"/>.</summary>
    public static GameModule? FindByLeaderboardField(string field) => All.FirstOrDefault(m => m.LeaderboardField == field);

    /// <summary>The module of type <typeparamref name="T"/> among <see cref="All"/>.</summary>
    public static T Get<T>() where T : GameModule => All.OfType<T>().First();
}
