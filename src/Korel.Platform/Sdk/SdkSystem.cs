namespace Korel.Platform;

/// <summary>
/// Holds the engine's ad network and game platform (the desktop stand-ins unless replaced) and advances the
/// simulated network in real time, so adverts keep running while a game has paused its clock.
/// </summary>
public sealed class SdkSystem : EngineSystem
{
    private IAdNetwork? _ads;
    private IGamePlatform? _platform;
    public IAdNetwork Ads
    {
        get => _ads ??= new SimulatedAdNetwork();
        set => _ads = value;
    }

    public IGamePlatform Platform
    {
        get => _platform ??= new LocalGamePlatform(Engine.Preferences);
        set => _platform = value;
    }

    // After the components' Update: ad events may start tweens and routines, which join systems and lists that
    // the frame's start is still walking.
    public override void AfterUpdate()
    {
        if (_ads is SimulatedAdNetwork sim) sim.Tick(Engine.Clock.UnscaledDeltaTime);
    }
}
