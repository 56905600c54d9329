using System.Numerics;
using Korel.Platform;

namespace Korel.Services;

/// <summary>The look the services' panels share: a dimmed screen holding one rounded card, closed from its corner.</summary>
internal static class ServiceCard
{
    /// <summary>A full-screen dimmed root named <paramref name="name"/> with a "Card" child; returns the root.</summary>
    public static SceneObject Dimmed(SceneObject parent, string name, Vector2 position, Vector2 size, out SceneObject card,
        int radius = 44)
    {
        var root = Ui.Panel(parent, name, Palette.Dim).SceneObject;
        card = Ui.Image(root, "Card", Art.RoundedPanel(Color.White, radius), Palette.Surface, Anchors.Center, position, size).SceneObject;
        return root;
    }

    /// <summary>The card's close cross, in its top right corner.</summary>
    public static Button CloseButton(SceneObject card, Action onClose) =>
        Ui.Button(card, "Close", Art.Icon(ArtIcon.Close, Palette.Text), Color.White, null, onClose)
            .Placed(Anchors.TopRight, new Vector2(-70, -70), new Vector2(84, 84));
}
