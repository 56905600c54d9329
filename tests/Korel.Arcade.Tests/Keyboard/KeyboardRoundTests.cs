using Korel.Platform;
using static Korel.Arcade.Tests.Keyboard.KeyboardDriver;

namespace Korel.Arcade.Tests.Keyboard;

/// <summary>
/// A round of each game played with keys alone, from the hub's card to the game's end card, whose restart the
/// keyboard reaches at once; the end card's Enter starts the next round. No pointer event is sent.
/// </summary>
public sealed class KeyboardRoundTests
{
    /// <summary>The end-of-round card shown in <paramref name="scene"/>, if any.</summary>
    private static FocusScope? Card(Scene scene) =>
        Engine.Current.Components.OfType<FocusScope>().FirstOrDefault(f => f.Scene == scene && f.IsActiveAndEnabled);

    /// <summary>
    /// Plays <paramref name="move"/> (key presses), then lets <paramref name="seconds"/> pass, until the end card
    /// shows; it returns on the frame the card comes up.
    /// </summary>
    private static FocusScope PlayUntilCard(ArcadeHost app, Scene scene, Action<int> move, float seconds, int maxMoves)
    {
        for (int i = 0; i < maxMoves; i++)
        {
            if (Card(scene) is { } shown) return shown;
            move(i);
            for (int f = 0; f < seconds * 60 && Card(scene) == null; f++) app.Step();
        }
        return Card(scene) ?? throw new Xunit.Sdk.XunitException($"{scene.Name}: no end card after {maxMoves} moves");
    }

    private static void RestartFromCard(ArcadeHost app, Scene scene, FocusScope card, string restartName)
    {
        Assert.True(app.StepUntil(() => FocusedName != null, 90), $"{scene.Name}: the end card took no focus");
        Assert.Equal(restartName, FocusedName);
        Assert.True(KeyboardFocus.Current.Focused!.SceneObject.IsDescendantOf(card.SceneObject));
        // The game's own key still pressed as the card comes up does not restart unseen; a moment later Enter does.
        app.PressKey(KeyCode.Space);
        Assert.Same(card, Card(scene));
        app.StepSeconds((float)KeyboardFocus.CardGrace);
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1.5f);
        Assert.Null(Card(scene));
    }

    public static TheoryData<string, string> CardGames() => new()
    {
        { "Game7_2048", "AgainButton" },
        { "Game9_Snake", "Button_Restart" },
        { "Game8_Jump", "Button_Again" },
        { "Game11_AnimalStack", "RestartButton" },
        { "Game4_HeChengDaXiGua", "Button_Again" },
        { "Game10_GoldMiner", "" },
    };

    [Theory]
    [MemberData(nameof(CardGames))]
    public void RoundEndsInACardWhoseRestartEnterPresses(string sceneName, string restartName)
    {
        using var app = new ArcadeHost(seed: 5);
        var scene = OpenByKeys(app, sceneName);
        var random = new Random(5);
        KeyCode[] arrows = [KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.LeftArrow];
        FocusScope card;
        switch (sceneName)
        {
            case "Game7_2048":
                card = PlayUntilCard(app, scene, _ => app.PressKey(arrows[random.Next(4)]), 10 / 60f, 3000);
                break;
            case "Game9_Snake":
                app.PressKey(KeyCode.UpArrow);
                card = PlayUntilCard(app, scene, _ => { }, 0.5f, 200);
                break;
            case "Game8_Jump":
                card = PlayUntilCard(app, scene, _ => { }, 0.5f, 200);
                break;
            case "Game11_AnimalStack":
                // Steered past the platform's edge with the arrow held, the animals fall off.
                app.Host.HoldKey(KeyCode.LeftArrow, true);
                card = PlayUntilCard(app, scene, _ => app.PressKey(KeyCode.Space), 2.5f, 100);
                app.Host.HoldKey(KeyCode.LeftArrow, false);
                break;
            case "Game4_HeChengDaXiGua":
                // Every fruit dropped at the left wall: the jar overflows there.
                app.Host.HoldKey(KeyCode.LeftArrow, true);
                card = PlayUntilCard(app, scene, _ => app.PressKey(KeyCode.Space), 1.1f, 400);
                app.Host.HoldKey(KeyCode.LeftArrow, false);
                break;
            default:
                // The hook fires on Down; the level's clock ends it in the shop or on the game-over card.
                card = PlayUntilCard(app, scene, _ => app.PressKey(KeyCode.DownArrow), 1f, 120);
                restartName = card.SceneObject.Name == "LevelCompleteUI" ? "Button_NextLevel" : "Button_Restart";
                break;
        }
        RestartFromCard(app, scene, card, restartName);
    }

    [Fact]
    public void TicTacToeIsPlayedOnTheNumberKeys()
    {
        using var app = new ArcadeHost(seed: 2);
        var scene = OpenByKeys(app, JingZhiQi.SceneName);
        var game = scene.FindObjectOfType<JingZhiQi>()!;
        var card = PlayUntilCard(app, scene, i => app.PressKey(KeyCode.Alpha1 + i % 9), 0.2f, 60);
        Assert.True(game.gameOVer);
        RestartFromCard(app, scene, card, "AgainButton");
        // 5 is the centre cell, 1 the top-left one.
        app.PressKey(KeyCode.Alpha5);
        Assert.Equal(game.aSprite!.Sprite, game.board[4].GetComponent<Image>()!.Sprite);
        Assert.Equal(8, Enumerable.Range(0, 9).Count(game.Rules.IsEmpty));
    }

    [Fact]
    public void GomokuIsPlayedWithTheCursorAndEnterTwice()
    {
        using var app = new ArcadeHost();
        var scene = OpenByKeys(app, GomokuGame.SceneName);
        var game = scene.FindObjectOfType<GomokuGame>()!;
        var cursor = scene.FindObjectOfType<GridCursor>()!;
        void PlaceAt(int column, int row)
        {
            while (cursor.Column < column || !cursor.Shown) app.PressKey(KeyCode.RightArrow);
            while (cursor.Column > column) app.PressKey(KeyCode.LeftArrow);
            while (cursor.Row < row) app.PressKey(KeyCode.UpArrow);
            while (cursor.Row > row) app.PressKey(KeyCode.DownArrow);
            app.PressKey(KeyCode.Return);
            app.PressKey(KeyCode.Return);
        }
        // Black builds a row of five on row 7, white answers on row 9.
        for (int i = 0; i < 5; i++)
        {
            PlaceAt(3 + i, 7);
            if (i < 4) PlaceAt(3 + i, 9);
        }
        Assert.True(game.gameOver);
        Assert.Equal([1, 1, 1, 1, 1], Enumerable.Range(3, 5).Select(c => game.board[c, 7]));
        Assert.Equal([2, 2, 2, 2, 0], Enumerable.Range(3, 5).Select(c => game.board[c, 9]));
        app.PressKey(KeyCode.U);
        Assert.False(game.gameOver);
        app.PressKey(KeyCode.R);
        Assert.Empty(game.moveHistory);
    }

    [Fact]
    public void StarsAreClearedWithTheCursorAndTheHammerOnH()
    {
        using var app = new ArcadeHost(seed: 4);
        var scene = OpenByKeys(app, PopStar.SceneName);
        var game = scene.FindObjectOfType<PopStar>()!;
        var cursor = scene.FindObjectOfType<GridCursor>()!;
        int hammers = app.Prefs.GetInt("PopStarHamerNumber");
        app.PressKey(KeyCode.H);
        Assert.Equal(PopGameStatus.Hammer, game.popGameStatus);
        app.PressKey(KeyCode.DownArrow);
        Assert.True(cursor.Shown);
        int before = game.Stars.Count;
        app.PressKey(KeyCode.Return);
        app.StepSeconds(0.6f);
        Assert.Equal(before - 1, game.Stars.Count);
        Assert.Equal(hammers - 1, app.Prefs.GetInt("PopStarHamerNumber"));

        // Sweep the board row by row, pressing Enter on every cell, until the level ends in a card.
        var card = PlayUntilCard(app, scene, i =>
        {
            int row = i / 10 % 10;
            bool leftToRight = row % 2 == 0;
            app.PressKey(KeyCode.Return);
            if (i % 10 == 9) app.PressKey(row == 9 ? KeyCode.None : KeyCode.UpArrow);
            else app.PressKey(leftToRight ? KeyCode.RightArrow : KeyCode.LeftArrow);
            if (i % 100 == 99) for (int k = 0; k < 9; k++) app.PressKey(KeyCode.DownArrow);
        }, 0.5f, 2000);
        Assert.True(game.TotalScore > 0);
        RestartFromCard(app, scene, card, "ButtonRestart");
    }

    [Fact]
    public void TheFishChoiceIsMadeByKeysAndSpaceTapsTheFish()
    {
        using var app = new ArcadeHost();
        var scene = OpenByKeys(app, Game_GongDeAdd.SceneName);
        var game = Game_GongDeAdd.Instance;
        int merit = game.Merit;
        app.PressKey(KeyCode.Space);
        Assert.Equal(merit + 1, game.Merit);

        for (int i = 0; i < 20 && FocusedName != Game_GongDeAdd.ChangeButtonName; i++) app.PressKey(KeyCode.Tab);
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        Assert.Equal("Muyu0", FocusedName);
        app.PressKey(KeyCode.RightArrow);
        app.PressKey(KeyCode.RightArrow);
        Assert.Equal("Muyu2", FocusedName);
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        Assert.Equal(2, game.MuyuIndex);
    }
}
