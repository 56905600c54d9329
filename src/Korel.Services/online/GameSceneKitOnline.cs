using System.Numerics;
using Korel.Platform;

namespace Korel.Online;

/// <summary>The kit's HUD buttons that open an online service: the platform leaderboard and the national ranking.</summary>
public static class GameSceneKitOnline
{
    extension(GameSceneKit kit)
    {
        /// <summary>The leaderboard button, top right: opens the platform page of the module's leaderboard.</summary>
        public Button LeaderboardButton() =>
            kit.HudButton("Button_Rank", GameSceneKit.LeaderboardIcon, Anchors.TopRight, GameSceneKit.LeaderboardSlot, () =>
            {
                if (kit.Module.LeaderboardId is { } id) LeaderboardManager.Instance.OpenLeaderboard(id, false);
            });

        /// <summary>
        /// The national-rank button next to the leaderboard button, with its panel mounted over the canvas (hidden
        /// until pressed) and kept over the HUD. Null when the module has no national ranking.
        /// </summary>
        public PanelRank? NationalRankButton()
        {
            if (kit.Module.RankGameId is not { } gameId) return null;
            var button = kit.HudButton("Button_NationalRank", GameSceneKit.NationalRankIcon, Anchors.TopRight, GameSceneKit.NationalRankSlot, null);
            var panel = PanelRank.Mount(kit.Canvas, gameId);
            kit.KeepOnTop(panel.SceneObject);
            button.OnClick.AddListener(panel.Show);
            return panel;
        }

        /// <summary>All the standard HUD buttons the module calls for: close, and leaderboard and rank when it has them.</summary>
        public void StandardButtons(IGameController controller)
        {
            kit.CloseButton(controller);
            if (kit.Module.LeaderboardField != null) kit.LeaderboardButton();
            kit.NationalRankButton();
        }
    }
}
