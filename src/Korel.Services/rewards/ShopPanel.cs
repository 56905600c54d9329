using System.Numerics;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The shop panel's content: the games' items, each a row with its picture, name, count and a video button.</summary>
public static class ShopPanel
{
    public static SceneObject Build(SceneObject canvasRoot, SceneObject controllerObject, IReadOnlyList<GameModule> games)
    {
        var root = ServiceCard.Dimmed(canvasRoot, "ShopPanel", new Vector2(0, -20), new Vector2(940, 1480), out var card);
        Ui.Text(card, "Title", "商城", 68, Palette.Text).Placed(Anchors.Top, new Vector2(0, -90), new Vector2(600, 100));
        Ui.Text(card, "Hint", "每件道具观看一次视频即可获得", 34, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -170), new Vector2(800, 60));
        ServiceCard.CloseButton(card, () => root.SetActive(false));

        float y = -320;
        Button Row(string name, string title, Sprite picture, out Text? count, bool withCount, string buttonLabel, Color buttonColor)
        {
            var row = Ui.Image(card, name, Art.RoundedPanel(Color.White, 28), Palette.SurfaceAlt, Anchors.Top, new Vector2(0, y), new Vector2(840, 200)).SceneObject;
            y -= 225;
            Ui.Image(row, "Icon", picture, Color.White, Anchors.Left, new Vector2(100, 0), new Vector2(130, 130)).RaycastTarget = false;
            // Texts start clear of the icon (which ends at 165) and end before the button (which starts at 565).
            var leftPivot = new Vector2(0, 0.5f);
            var nameText = Ui.Text(row, "Name", title, 44, Palette.Text, Alignment.Left)
                .Placed(Anchors.Left, new Vector2(195, withCount ? 28 : 0), new Vector2(355, 70), leftPivot);
            nameText.BestFit = true;
            nameText.Wrap = false;
            count = null;
            if (withCount)
            {
                Ui.Text(row, "Owned", "拥有", 32, Palette.TextMuted, Alignment.Left).Placed(Anchors.Left, new Vector2(195, -36), new Vector2(80, 50), leftPivot);
                count = Ui.Text(row, "Count", "0", 36, Palette.PrimaryDark, Alignment.Left).Placed(Anchors.Left, new Vector2(280, -36), new Vector2(200, 50), leftPivot);
            }
            var button = Ui.Button(row, "Button", Art.RoundedPanel(Color.White, 30), buttonColor, buttonLabel, labelSize: 38)
                .Placed(Anchors.Right, new Vector2(-150, 0), new Vector2(250, 110));
            // Disabled stays opaque, so a skin unlocked today reads as a solid green badge.
            button.DisabledColor = new Color(0.92f, 0.92f, 0.92f, 1f);
            return button;
        }

        var rows = new List<ShopController.Row>();
        foreach (var item in games.SelectMany(g => g.ShopItems).OrderBy(i => i.Order))
        {
            bool day = item.DayKey != null;
            var button = Row(item.Name, item.Title, item.Picture(), out var count, !day, day ? "解锁一天" : "看视频", day ? Palette.Danger : Palette.Primary);
            rows.Add(new ShopController.Row { Item = item, Button = button, Count = count });
        }

        // In the free band under the last row, so the tip never hides an item while it shows.
        var tip = Ui.Image(card, "SucessTip", Art.RoundedPanel(Color.White, 36), Palette.Darken(Palette.Success, 0.2f), Anchors.Bottom, new Vector2(0, 82), new Vector2(700, 120));
        tip.RaycastTarget = false;
        var tipText = Ui.Text(tip.SceneObject, "Text", "", 44, Palette.TextOnPrimary);

        controllerObject.AddComponent<ShopController>(s =>
        {
            s.Rows = rows;
            s.SucessTip = tip.SceneObject;
            s.SucessTipText = tipText;
        });
        root.AddComponent<ClosesOnEscape>();
        root.SetActive(false);
        return root;
    }
}
