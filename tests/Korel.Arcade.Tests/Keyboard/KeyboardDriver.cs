using Korel.Arcade.Tests.Services;
using Korel.Platform;

namespace Korel.Arcade.Tests.Keyboard;

/// <summary>Drives the program with keys alone: where the focus is, Tab to a widget, open a game from its card.</summary>
internal static class KeyboardDriver
{
    public static string? FocusedName => KeyboardFocus.Current.Focused?.SceneObject.Name;

    public static void TabTo(ArcadeHost app, string name)
    {
        for (int i = 0; i < 40 && FocusedName != name; i++) app.PressKey(KeyCode.Tab);
        Assert.Equal(name, FocusedName);
    }

    /// <summary>Tabs once round the focusable widgets, starting from nothing focused.</summary>
    public static List<string> Walk(ArcadeHost app)
    {
        KeyboardFocus.Current.Focus(null);
        var names = new List<string>();
        app.PressKey(KeyCode.Tab);
        var first = FocusedName;
        for (int i = 0; i < 40 && FocusedName != null; i++)
        {
            names.Add(FocusedName!);
            app.PressKey(KeyCode.Tab);
            if (FocusedName == first) break;
        }
        return names;
    }

    /// <summary>Tabs to the game's card in the hub and presses Enter; steps until the game has started.</summary>
    public static Scene OpenByKeys(ArcadeHost app, string sceneName)
    {
        app.EnsureInput();
        app.StepSeconds(1f);
        TabTo(app, "Game_" + sceneName);
        app.PressKey(KeyCode.Return);
        Assert.True(app.StepUntil(() => GameModule.Find(sceneName)!.IsOpen, 30), $"{sceneName} did not open on Enter");
        app.StepSeconds(1f);
        return Scenes.Get(sceneName);
    }
}
