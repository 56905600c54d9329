using Korel.Platform;

namespace Korel.Games.Merit;

/// <summary>
/// A floating merit text: adds its merit the moment it is created, waits, rises a little, fades and removes
/// itself. The four kinds differ only in what they announce and add.
/// </summary>
internal abstract class FloatingGongDe : Component
{
    public const float HoldSeconds = 0.8f;

    public Text? text;
    public float moveDistance = 20f;
    public float fadeDuration = 1f;

    /// <summary>The merit this text added.</summary>
    public int Amount { get; private set; }

    /// <summary>Sets the announcement (and any colour) and returns the merit to add.</summary>
    protected abstract int Announce(Text text);

    // Added on creation rather than at Start, so a scene closed right after the tap still keeps the merit.
    public override void Awake()
    {
        text = GetComponent<Text>();
        if (text == null)
        {
            Log.Error($"Floating merit text '{Name}' has no text widget; it adds nothing");
            return;
        }
        Amount = Announce(text);
        if (!Game_GongDeAdd.HasInstance)
        {
            Log.Warning($"Floating merit text '{Name}' found no merit counter; {Amount} merit not added");
            return;
        }
        Game_GongDeAdd.Instance.addScore(Amount);
    }

    public override void Start()
    {
        if (text == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var rect = UiRect;
        Tweens.Sequence(SceneObject)
            .AppendInterval(HoldSeconds)
            .Append(rect.AnchorMoveYTo(rect.AnchoredPosition.Y + moveDistance, fadeDuration).SetEase(Ease.OutQuad))
            .Append(text.FadeTo(0f, fadeDuration))
            .AppendCallback(() => SceneObject.Destroy(SceneObject));
    }
}

/// <summary>The ordinary fish's text: +1.</summary>
internal sealed class ObjAddOneGongDe : FloatingGongDe
{
    protected override int Announce(Text text)
    {
        text.Content = MeritRules.Announcement(1);
        return 1;
    }
}

/// <summary>The +2 fish's text.</summary>
internal sealed class ObjAddTwoGongDe : FloatingGongDe
{
    protected override int Announce(Text text)
    {
        text.Content = MeritRules.Announcement(2);
        return 2;
    }
}

/// <summary>The random fish's text: an amount from -95 to 99, coloured by its band.</summary>
internal sealed class ObjRandomText : FloatingGongDe
{
    protected override int Announce(Text text)
    {
        int amount = Game_GongDeAdd.HasInstance ? Game_GongDeAdd.Instance.TakeRandomAmount() : GameRandom.Range(MeritRules.RandomMin, MeritRules.RandomMax + 1);
        var (r, g, b) = MeritRules.RandomColour(amount);
        text.Color = new Color(r / 255f, g / 255f, b / 255f, 1f);
        text.Content = MeritRules.Announcement(amount);
        return amount;
    }
}

/// <summary>The chick fish's text: +1.</summary>
internal sealed class ObjChickEnGongDe : FloatingGongDe
{
    protected override int Announce(Text text)
    {
        text.Content = MeritRules.Announcement(1);
        return 1;
    }
}
