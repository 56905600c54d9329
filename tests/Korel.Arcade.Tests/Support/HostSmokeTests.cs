/*
 * Checks on a booted hub that a singleton keeps one instance until that instance is destroyed, and
 * that starting the hub writes its sound and vibration settings as on.
 */
using Korel.Platform;

namespace Korel.Arcade.Tests;

public sealed class SingletonTests
{
    private sealed class Service : Singleton<Service> { }

    [Fact]
    public void InstanceIsFoundOrCreatedOnceAndForgottenOnDestroy()
    {
        using var app = new ArcadeHost();
        var first = Service.Instance;
        Assert.Same(first, Service.Instance);
        Assert.Equal("Service", first.Name);
        Assert.Single(Scenes.FindObjectsOfType<Service>());

        // A second component of the same type must not take over, and destroying it must not make
        // the singleton forget the first.
        var other = SceneObject.Create("other").AddComponent<Service>();
        SceneObject.Destroy(other.SceneObject);
        app.Step();
        Assert.Same(first, Service.Instance);

        SceneObject.Destroy(first.SceneObject);
        app.Step();
        var second = Service.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void HubStartWritesSettingsOn()
    {
        var prefs = new MemoryPreferenceStore();
        // Music starts stored as off and the other two settings are absent; the host's constructor
        // runs the first frame, after which all three read 1.
        prefs.SetInt("musicVolume", 0);
        using var app = new ArcadeHost(preferences: prefs);
        Assert.Equal(1, prefs.GetInt("musicVolume"));
        Assert.Equal(1, prefs.GetInt("effectVolume"));
        Assert.Equal(1, prefs.GetInt("VibrateStatus"));
    }
}
