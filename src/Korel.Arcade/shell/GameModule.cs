using System.Reflection;
using Korel.Platform;

namespace Korel;

/// <summary>
/// One game of the collection: its scene name, hub entry and scene builder. Each game folder has one
/// subclass; the program registers every subclass it finds, so the hub lists exactly the games that exist.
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

    /// <summary>The window's title while this game is open.</summary>
    public string WindowTitle => _windowTitle ??= ArcadeApp.ProgramTitle + " - " + Title;
    private string? _windowTitle;

    public static IReadOnlyList<GameModule> All { get; } = typeof(GameModule).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract)
        .Select(t => (GameModule)Activator.CreateInstance(t)!)
        .OrderBy(m => m.Order)
        .ToArray();

    public static GameModule? Find(string sceneName) => All.FirstOrDefault(m => m.SceneName == sceneName);
}
