using Korel.Platform;

namespace Korel.Arcade.Tests.Services;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "korel-settings-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(_file);

    [Fact]
    public void A_whole_file_is_read_with_its_texts_numbers_and_switches()
    {
        // A surrogate pair written as escapes is one character, not a broken text.
        File.WriteAllText(_file, """{"name":"\ud83d\ude00 玩家","rate":0.5,"count":3,"on":true,"nested":{"x":["\u00e9"]}}""");
        using var log = Log.Capture(LogLevel.Warning);
        var settings = AppSettings.Load(_file);
        Assert.Equal("😀 玩家", settings.GetString("name", "default"));
        Assert.Equal(0.5, settings.GetDouble("rate", 9));
        Assert.Equal(3, settings.GetInt("count", 9));
        Assert.True(settings.GetBool("on", false));
        // A value of another kind than asked for reads as the default.
        Assert.Equal("default", settings.GetString("count", "default"));
        Assert.Empty(log.Entries);
    }
}
