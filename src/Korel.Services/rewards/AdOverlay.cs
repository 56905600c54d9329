using System.Globalization;
using System.Numerics;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>
/// Draws what the simulated ad network shows: the banner strip at the top (a house advert for another game of the
/// collection), the interstitial card with its close button and the rewarded video, a house advert too: another
/// game's picture in motion, its name, the countdown and a progress bar.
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
    /// <summary>The advertised game's picture, swaying in the middle of the video's stage.</summary>
    public Image? VideoArt;
    /// <summary>Small copies of the picture drifting up behind it.</summary>
    public Image[] VideoDrifters = [];
    public Text? VideoGameName;
    /// <summary>The bar that fills as the video plays, and the width it fills.</summary>
    public UiRect? VideoProgress;
    public float VideoProgressWidth;

    public const string VideoFallbackName = "Korel 游戏合集";

    private AdShowing? _video;
    private float _videoTime;
    private int _videosShown;
    private float _videoSeconds = 1;

    /// <summary>The game the rewarded video on screen advertises, or null (none shown, or no other game).</summary>
    public GameModule? VideoGame { get; private set; }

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
        if (current?.Kind != AdKind.RewardedVideo)
        {
            _video = null;
            VideoGame = null;
            return;
        }
        if (current != _video) StartVideo(current);
        // Real time: the runner stops the game clock at its game over, the advert plays on.
        _videoTime += GameClock.UnscaledDeltaTime;
        AnimateVideo(_videoTime, 1 - current.RemainingSeconds / _videoSeconds);
        if (VideoCountdown != null)
        {
            int seconds = (int)MathF.Ceiling(current.RemainingSeconds);
            if (seconds != _shownSeconds || VideoCountdown.Content.Length == 0)
            {
                _shownSeconds = seconds;
                VideoCountdown.Content = seconds.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励";
            }
        }
    }

    // Each video advertises the next of the other games, with that game's own picture.
    private void StartVideo(AdShowing video)
    {
        _video = video;
        _videoTime = 0;
        _shownSeconds = -1;
        _videoSeconds = MathF.Max(video.RemainingSeconds, 0.001f);
        VideoGame = HouseAdvertGame(_videosShown++);
        var picture = VideoGame?.Icon() ?? Art.Star(Palette.Highlight);
        if (VideoArt != null) VideoArt.Sprite = picture;
        foreach (var d in VideoDrifters) d.Sprite = picture;
        if (VideoGameName != null) VideoGameName.Content = VideoGame != null ? $"「{VideoGame.Title}」" : VideoFallbackName;
    }

    private static readonly (float X, float Speed, float Phase, float Size)[] Drifts =
    {
        (-300, 70, 0.0f, 96), (-150, 95, 0.55f, 70), (10, 60, 0.25f, 84), (160, 85, 0.8f, 64), (300, 75, 0.4f, 100),
    };

    private const float StageHeight = 560;

    private void AnimateVideo(float t, float played)
    {
        if (VideoArt != null)
        {
            var art = VideoArt.UiRect;
            art.AnchoredPosition = new Vector2(MathF.Sin(t * 1.1f) * 40, MathF.Sin(t * 2.4f) * 26);
            art.LocalRotation = MathF.Sin(t * 1.7f) * 7;
            float pulse = 1 + 0.05f * MathF.Sin(t * 3.3f);
            art.LocalScale = new Vector2(pulse, pulse);
        }
        for (int i = 0; i < VideoDrifters.Length && i < Drifts.Length; i++)
        {
            var (x, speed, phase, _) = Drifts[i];
            float span = StageHeight + 160;
            float y = ((t * speed + phase * span) % span) - span / 2;
            var rect = VideoDrifters[i].UiRect;
            rect.AnchoredPosition = new Vector2(x + MathF.Sin(t * 1.3f + i) * 18, y);
            rect.LocalRotation = t * (i % 2 == 0 ? 25 : -30);
        }
        if (VideoProgress != null)
            VideoProgress.SizeDelta = new Vector2(VideoProgressWidth * Math.Clamp(played, 0, 1), VideoProgress.SizeDelta.Y);
    }

    private static readonly Dictionary<GameModule, string> AdvertTexts = new();

    /// <summary>Another game of the collection than the one open, rotating with each refresh.</summary>
    public static string HouseAdvert(int generation)
    {
        // Every game's text is made at the first call, so a later refresh allocates nothing.
        var all = GameModule.All;
        if (AdvertTexts.Count == 0)
            for (int i = 0; i < all.Count; i++) AdvertTexts[all[i]] = $"来玩「{all[i].Title}」· Korel 游戏合集";
        if (HouseAdvertGame(generation) is not { } game) return "Korel 游戏合集 · 更多好玩的小游戏";
        if (!AdvertTexts.TryGetValue(game, out var text)) AdvertTexts[game] = text = $"来玩「{game.Title}」· Korel 游戏合集";
        return text;
    }

    /// <summary>The game an advert of <paramref name="generation"/> shows: one not open now, rotating; null if none.</summary>
    public static GameModule? HouseAdvertGame(int generation)
    {
        // Counted, then picked, without building lists: the banner refreshes while a game runs.
        var all = GameModule.All;
        int others = 0;
        for (int i = 0; i < all.Count; i++) if (!all[i].IsOpen) others++;
        if (others == 0) return null;
        int pick = (generation % others + others) % others;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsOpen) continue;
            if (pick-- == 0) return all[i];
        }
        return null;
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
        Ui.Text(videoCard, "Tag", "广告", 32, Palette.TextMuted).Placed(Anchors.TopLeft, new Vector2(90, -60), new Vector2(120, 60));
        Ui.Text(videoCard, "Title", "观看视频，领取奖励", 40, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -60), new Vector2(560, 60));
        // The video itself: a stage where the advertised game's picture plays.
        var stage = Ui.Image(videoCard, "Stage", Art.RoundedPanel(Color.White, 40), Palette.Lighten(Palette.Highlight, 0.55f),
            Anchors.Top, new Vector2(0, -120 - StageHeight / 2), new Vector2(800, StageHeight));
        stage.Type = ImageType.Sliced;
        stage.RaycastTarget = false;
        stage.SceneObject.AddComponent<RectMask>();
        var glow = Ui.Image(stage.SceneObject, "Glow", Art.RadialGradient(Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0)), Color.White,
            Anchors.Center, Vector2.Zero, new Vector2(640, 640));
        glow.RaycastTarget = false;
        var drifters = new Image[Drifts.Length];
        for (int i = 0; i < Drifts.Length; i++)
        {
            drifters[i] = Ui.Image(stage.SceneObject, "Drifter" + i, null, Color.White.WithAlpha(0.45f), Anchors.Center,
                new Vector2(Drifts[i].X, 0), new Vector2(Drifts[i].Size, Drifts[i].Size));
            drifters[i].PreserveAspect = true;
            drifters[i].RaycastTarget = false;
        }
        var art = Ui.Image(stage.SceneObject, "Art", null, Color.White, Anchors.Center, Vector2.Zero, new Vector2(340, 340));
        art.PreserveAspect = true;
        art.RaycastTarget = false;
        var name = Ui.Text(videoCard, "GameName", "", 64, Palette.Text).Placed(Anchors.Top, new Vector2(0, -760), new Vector2(800, 90));
        name.BestFit = true;
        name.Wrap = false;
        Ui.Text(videoCard, "Slogan", "Korel 游戏合集 · 点一下就开玩", 36, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -840), new Vector2(800, 60));
        var countdown = Ui.Text(videoCard, "Countdown", "", 44, Palette.PrimaryDark).Placed(Anchors.Top, new Vector2(0, -950), new Vector2(760, 70));
        const float barWidth = 700;
        var track = Ui.Image(videoCard, "Progress", Art.RoundedPanel(Color.White, 12), Palette.SurfaceAlt, Anchors.Top,
            new Vector2(0, -1040), new Vector2(barWidth, 24));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        var fill = Ui.Image(track.SceneObject, "Fill", Art.RoundedPanel(Color.White, 12), Palette.Primary, Anchors.Left,
            Vector2.Zero, new Vector2(0, 24));
        fill.UiRect.Pivot = new Vector2(0, 0.5f);
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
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
            o.VideoArt = art;
            o.VideoDrifters = drifters;
            o.VideoGameName = name;
            o.VideoProgress = fill.UiRect;
            o.VideoProgressWidth = barWidth;
        });
    }

    private static SceneObject FullScreenCard(SceneObject parent, string name, out SceneObject card)
    {
        var dim = ServiceCard.Dimmed(parent, name, Vector2.Zero, new Vector2(900, 1200), out card, radius: 48);
        dim.SetActive(false);
        return dim;
    }
}
