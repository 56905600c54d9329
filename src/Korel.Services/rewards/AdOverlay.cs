using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>
/// Draws what the simulated ad network shows: the banner strip at the top (a house advert for another game of the
/// collection), the interstitial card with its close button and the rewarded-video card with its countdown.
/// </summary>
public sealed class AdOverlay : ServiceOverlayComponent
{
    /// <summary>Height of the strip in canvas units (pixels of the reference screen), which games keep free.</summary>
    public const float BannerHeight = 100;
    public const int SortingOrder = 200;

    public SimulatedAdNetwork? Network;
    public SceneObject? BannerStrip;
    public Text? BannerText;
    public SceneObject? InterstitialCard;
    public Text? InterstitialText;
    public SceneObject? VideoCard;
    public Text? VideoCountdown;

    private (int, int, int) _bannerKey = (-1, -1, -1);
    private int _shownSeconds = -1;
    private bool _interstitialShown;

    /// <summary>An advert is shown: it keeps Esc, since it has to finish (or be closed from its card) first.</summary>
    public override bool IsShown => Network?.Current != null;
    public override int Layer => SortingOrder;
    public override void OnEscape() { }

    public override void LateUpdate()
    {
        if (Network == null) return;
        var banner = Network.Banner;
        bool bannerOn = banner.IsVisible;
        if (BannerStrip != null)
        {
            if (BannerStrip.ActiveSelf != bannerOn) BannerStrip.SetActive(bannerOn);
            if (bannerOn && BannerText != null)
            {
                // The advert changes only with a refresh or another set of open scenes: build its text only then.
                var loaded = Scenes.Loaded;
                var key = (banner.Generation, loaded.Count, loaded.Count > 0 ? loaded[^1].LoadIndex : -1);
                if (key != _bannerKey)
                {
                    _bannerKey = key;
                    BannerText.Content = HouseAdvert(banner.Generation);
                }
            }
        }
        var current = Network.Current;
        InterstitialCard?.SetActive(current?.Kind == AdKind.Interstitial);
        bool interstitial = current?.Kind == AdKind.Interstitial;
        if (interstitial && !_interstitialShown && InterstitialText != null) InterstitialText.Content = HouseAdvert(7);
        _interstitialShown = interstitial;
        VideoCard?.SetActive(current?.Kind == AdKind.RewardedVideo);
        if (current?.Kind == AdKind.RewardedVideo && VideoCountdown != null)
        {
            int seconds = (int)MathF.Ceiling(current.RemainingSeconds);
            if (seconds != _shownSeconds || VideoCountdown.Content.Length == 0)
            {
                _shownSeconds = seconds;
                VideoCountdown.Content = seconds.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励";
            }
        }
    }

    private static readonly Dictionary<GameModule, string> AdvertTexts = new();

    /// <summary>Another game of the collection than the one open, rotating with each refresh.</summary>
    public static string HouseAdvert(int generation)
    {
        // Counted, then picked, without building lists: the banner refreshes while a game runs. Every game's text
        // is made at the first call, so a later refresh allocates nothing.
        var all = GameModule.All;
        if (AdvertTexts.Count == 0)
            for (int i = 0; i < all.Count; i++) AdvertTexts[all[i]] = $"来玩「{all[i].Title}」· Korel 游戏合集";
        int others = 0;
        for (int i = 0; i < all.Count; i++) if (!all[i].IsOpen) others++;
        if (others == 0) return "Korel 游戏合集 · 更多好玩的小游戏";
        int pick = (generation % others + others) % others;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsOpen) continue;
            if (pick-- > 0) continue;
            if (!AdvertTexts.TryGetValue(all[i], out var text))
                AdvertTexts[all[i]] = text = $"来玩「{all[i].Title}」· Korel 游戏合集";
            return text;
        }
        return "Korel 游戏合集 · 更多好玩的小游戏";
    }

    public static AdOverlay Build(SimulatedAdNetwork network)
    {
        var canvas = Canvas.Create("AdCanvas", SortingOrder);
        var root = canvas.SceneObject;

        var strip = SceneObject.CreateUi("Banner", root);
        strip.UiRect.AnchorMin = new Vector2(0, 1);
        strip.UiRect.AnchorMax = new Vector2(1, 1);
        strip.UiRect.Pivot = new Vector2(0.5f, 1);
        strip.UiRect.AnchoredPosition = Vector2.Zero;
        strip.UiRect.SizeDelta = new Vector2(0, BannerHeight);
        strip.AddComponent<Image>(i => i.Sprite = Art.Gradient(Palette.Primary, Palette.PrimaryDark));
        strip.AddComponent<Button>(b => b.PressScale = 1f).OnClick.AddListener(network.Banner.Click);
        var bannerText = Ui.Text(strip, "Advert", "", 40, Palette.TextOnPrimary).Filled(120, 0, 120, 0);
        Ui.Text(strip, "Tag", "广告", 26, Palette.TextOnPrimary).Placed(Anchors.Left, new Vector2(60, 0), new Vector2(90, 60));
        Ui.Button(strip, "Close", Art.Icon(ArtIcon.Close, Palette.TextOnPrimary), Color.White, null, network.Banner.ClickClose)
            .Placed(Anchors.Right, new Vector2(-55, 0), new Vector2(56, 56));
        strip.SetActive(false);

        var inter = FullScreenCard(root, "Interstitial", out var interCard);
        var interText = Ui.Text(interCard, "Advert", "", 60, Palette.Text).Placed(Anchors.Center, new Vector2(0, 80), new Vector2(760, 400));
        interText.Wrap = true;
        Ui.Text(interCard, "Tag", "广告", 32, Palette.TextMuted).Placed(Anchors.TopLeft, new Vector2(90, -60), new Vector2(120, 60));
        interCard.AddComponent<Button>(b => b.PressScale = 1f).OnClick.AddListener(network.ClickCurrent);
        ServiceCard.CloseButton(interCard, network.CloseCurrent);

        var video = FullScreenCard(root, "RewardedVideo", out var videoCard);
        Ui.Image(videoCard, "Play", Art.Icon(ArtIcon.Play, Palette.Primary), Color.White, Anchors.Center, new Vector2(0, 160), new Vector2(240, 240));
        Ui.Text(videoCard, "Title", "观看视频，领取奖励", 56, Palette.Text).Placed(Anchors.Center, new Vector2(0, -60), new Vector2(760, 90));
        var countdown = Ui.Text(videoCard, "Countdown", "", 44, Palette.TextMuted).Placed(Anchors.Center, new Vector2(0, -170), new Vector2(760, 70));
        videoCard.AddComponent<Button>(b => b.PressScale = 1f).OnClick.AddListener(network.ClickCurrent);

        return root.AddComponent<AdOverlay>(o =>
        {
            o.Network = network;
            o.BannerStrip = strip;
            o.BannerText = bannerText;
            o.InterstitialCard = inter;
            o.InterstitialText = interText;
            o.VideoCard = video;
            o.VideoCountdown = countdown;
        });
    }

    private static SceneObject FullScreenCard(SceneObject parent, string name, out SceneObject card)
    {
        var dim = ServiceCard.Dimmed(parent, name, Vector2.Zero, new Vector2(900, 1200), out card, radius: 48);
        dim.SetActive(false);
        return dim;
    }
}
