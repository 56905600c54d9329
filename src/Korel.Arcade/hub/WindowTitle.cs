using Korel.Platform;

namespace Korel.Arcade;

/// <summary>Keeps the window's title naming the game open over the hub (found from the loaded scenes each frame).</summary>
internal sealed class WindowTitle : Component
{
    public Action<string>? setTitle;
    public IReadOnlyList<GameModule> games = GameModule.All;

    private string? _shown;

    public override void LateUpdate()
    {
        var title = ArcadeApp.TitleFor(Engine.Current.Scenes.Loaded, games);
        if (ReferenceEquals(title, _shown)) return;
        _shown = title;
        setTitle?.Invoke(title);
    }
}
