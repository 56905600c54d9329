using Korel.Arcade.Tests.Services;
using Korel.Platform;
using static Korel.Arcade.Tests.Keyboard.KeyboardDriver;

namespace Korel.Arcade.Tests.Looks;

/// <summary>The colour-blind setting: switched in the settings card, kept, and the star game's colours then carry symbols.</summary>
public sealed class ColourBlindTests
{
    /// <summary>The near-white pixels of the middle of a picture, as a mask: where a symbol is drawn.</summary>
    private static bool[] WhiteMiddle(Sprite sprite)
    {
        var pixels = sprite.Rasterize();
        var mask = new List<bool>();
        for (int y = pixels.Height * 3 / 10; y < pixels.Height * 7 / 10; y++)
            for (int x = pixels.Width * 3 / 10; x < pixels.Width * 7 / 10; x++)
            {
                var c = pixels.GetPixel(x, y);
                mask.Add(c.R > 0.9f && c.G > 0.9f && c.B > 0.9f && c.A > 0.9f);
            }
        return mask.ToArray();
    }

    private static Dictionary<StarType, Sprite> StarPictures(Scene scene)
    {
        var game = scene.FindObjectOfType<PopStar>()!;
        return game.Stars.GroupBy(s => s.starType).ToDictionary(g => g.Key, g => g.First().image!.Sprite!);
    }

    [Fact]
    public void TheSettingIsSwitchedByKeysKeptAndGivesEachStarColourItsOwnSymbol()
    {
        using var app = new ArcadeHost(seed: 4);
        app.EnsureInput();
        app.StepSeconds(1f);
        Assert.Equal(0, app.Prefs.GetInt(LookSettings.ColourBlindKey));

        var plain = StarPictures(OpenByKeys(app, PopStar.SceneName));
        Assert.Equal(5, plain.Count);
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(2f);

        TabTo(app, "SettingsButton");
        app.PressKey(KeyCode.Return);
        app.StepSeconds(1f);
        TabTo(app, "Switch_" + LookSettings.ColourBlindKey);
        app.PressKey(KeyCode.Return);
        Assert.Equal(1, app.Prefs.GetInt(LookSettings.ColourBlindKey));
        app.PressKey(KeyCode.Escape);
        app.StepSeconds(1f);

        var marked = StarPictures(OpenByKeys(app, PopStar.SceneName));
        var masks = marked.ToDictionary(p => p.Key, p => WhiteMiddle(p.Value));
        foreach (var (type, mask) in masks)
        {
            // The symbol is white where the plain star of that colour is not.
            int added = mask.Zip(WhiteMiddle(plain[type])).Count(p => p.First && !p.Second);
            Assert.True(added > mask.Length / 10, $"the {type} star shows no symbol in its middle ({added} new white pixels)");
        }
        // Five different shapes: any two masks differ in a good share of their pixels.
        var types = masks.Keys.ToArray();
        for (int i = 0; i < types.Length; i++)
            for (int j = i + 1; j < types.Length; j++)
            {
                int differ = masks[types[i]].Zip(masks[types[j]]).Count(p => p.First != p.Second);
                Assert.True(differ > masks[types[i]].Length / 25, $"the {types[i]} and {types[j]} symbols look alike ({differ} pixels apart)");
            }
    }
}
