using System.Numerics;
using Korel.Platform;

namespace Korel.Rewards;

/// <summary>The sign-in panel's content: six step tiles in two rows and the claim button.</summary>
public static class SignInPanel
{
    public static SceneObject Build(SceneObject canvasRoot, SceneObject controllerObject, IReadOnlyList<GameModule> games)
    {
        var root = ServiceCard.Dimmed(canvasRoot, "SignInPanel", Vector2.Zero, new Vector2(940, 1100), out var card);
        Ui.Text(card, "Title", "每日签到", 68, Palette.Text).Placed(Anchors.Top, new Vector2(0, -90), new Vector2(600, 100));
        ServiceCard.CloseButton(card, () => root.SetActive(false));

        var rewards = new List<Reward>();
        var gifts = Enumerable.Range(0, Daily_Reward.Steps).Select(step => Daily_Reward.GiftOf(games, step)).ToArray();
        for (int i = 0; i < Daily_Reward.Steps; i++)
        {
            float x = (i % 3 - 1) * 280, y = 170 - i / 3 * 330;
            var tile = Ui.Image(card, "Day" + (i + 1), Art.RoundedPanel(Color.White, 30), Palette.SurfaceAlt, Anchors.Center, new Vector2(x, y), new Vector2(250, 300)).SceneObject;
            Ui.Text(tile, "Day", $"第{i + 1}天", 38, Palette.TextMuted).Placed(Anchors.Top, new Vector2(0, -40), new Vector2(220, 60));
            // The step's gift comes from the game that gives it; a step no game fills shows an empty tile.
            var gift = gifts[i];
            if (gift != null)
                Ui.Image(tile, "Icon", gift.Picture(), Color.White, Anchors.Center, new Vector2(0, 10), new Vector2(100, 100)).RaycastTarget = false;
            Ui.Text(tile, "Reward", gift?.Text ?? "", 30, Palette.Text).Placed(Anchors.Bottom, new Vector2(0, 55), new Vector2(230, 90));
            // Opaque, with its own day label: the tile's texts would show through a see-through mark and clash.
            var mark = Ui.Panel(tile, "Get", Palette.Darken(Palette.Success, 0.2f), Art.RoundedPanel(Color.White, 30));
            mark.RaycastTarget = false;
            Ui.Text(mark.SceneObject, "Day", $"第{i + 1}天", 38, Palette.TextOnPrimary).Placed(Anchors.Top, new Vector2(0, -40), new Vector2(220, 60));
            Ui.Text(mark.SceneObject, "Text", "已领取", 44, Palette.TextOnPrimary).Placed(Anchors.Center, new Vector2(0, -10), new Vector2(220, 70));
            mark.SceneObject.SetActive(false);
            rewards.Add(tile.AddComponent<Reward>(r => r.Get = mark.SceneObject));
        }

        // The colour is the tint, so a claimed day turns the whole button a flat grey, clearly not pressable, with
        // a tick before its white "今日已签".
        var claim = Ui.Button(card, "normalButton", Art.RoundedPanel(Color.White, 36), Color.White, "签到领取", labelSize: 48)
            .Placed(Anchors.Bottom, new Vector2(0, 120), new Vector2(460, 130));
        claim.NormalColor = Palette.Primary;
        claim.PressedColor = Palette.PrimaryDark;
        claim.DisabledColor = new Color(0.66f, 0.66f, 0.68f, 1f);
        var tick = Ui.Image(claim.SceneObject, "Done", Tick(), Color.White, Anchors.Left, new Vector2(62, 0), new Vector2(64, 64));
        tick.RaycastTarget = false;
        tick.SceneObject.SetActive(false);
        var label = claim.SceneObject.Find("Text")!.GetComponent<Text>()!;
        label.UiRect.Fill(70, 0, 70, 0);

        controllerObject.AddComponent<Daily_Reward>(d =>
        {
            d.normalButton = claim;
            d.doneMark = tick.SceneObject;
            d.rewards = rewards;
            d.gifts = gifts;
        });
        root.AddComponent<ClosesOnEscape>();
        root.SetActive(false);
        return root;
    }

    private static Sprite Tick() => Art.Get("signin:tick", 64, 64, pb =>
        pb.Fill(Shape.Capsule(new Vector2(12, 34), new Vector2(26, 48), 5).Union(Shape.Capsule(new Vector2(26, 48), new Vector2(52, 16), 5)), Color.White));
}
