/*
 * Covers loading, searching and unloading scenes, all of which take effect in a host step and not
 * at the call. The constructor registers a builder for "Game"; loading the scene runs it and
 * creates a camera and a Board with a child Piece. Marker components report their object's name to
 * _destroyed, which shows what an unload removes and in which order. LoadOnUpdate and Spawner act
 * from inside Update, where the timing and the target scene matter.
 */
using Korel.Platform;

namespace Korel.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _destroyed = new();

    private sealed class Marker : Component
    {
        /// <summary>
        /// Left null where a test only needs something to search for.
        /// </summary>
        public Action<string>? Destroyed;
        public override void OnDestroy() => Destroyed?.Invoke(Name);
    }

    public SceneTests()
    {
        _host.Engine.Scenes.Register("Game", scene =>
        {
            SceneObject.Create("Main Camera").AddComponent<Camera>();
            var root = SceneObject.Create("Board");
            // Piece gets its marker before Board does, yet the unload test expects Board first, so
            // the order of destruction doesn't follow the order of adding.
            SceneObject.Create("Piece", root).AddComponent<Marker>(m => m.Destroyed = _destroyed.Add);
            root.AddComponent<Marker>(m => m.Destroyed = _destroyed.Add);
        });
    }

    public void Dispose() => _host.Dispose();

    private sealed class LoadOnUpdate : Component
    {
        public bool Ask;
        public override void Update()
        {
            if (!Ask) return;
            // Cleared before asking, or each later frame would request the scene again.
            Ask = false;
            Scenes.LoadAdditive("Game");
        }
    }

    [Fact]
    public void A_frame_that_asks_for_a_scene_is_not_shown_so_no_in_between_picture_appears()
    {
        var graphics = new Korel.Platform.Tests.Ui.RecordingGraphics();
        _host.Backend.Graphics = graphics;
        var asker = SceneObject.Create("Asker").AddComponent<LoadOnUpdate>();
        int presented = 0;
        void Frame()
        {
            int before = _host.Backend.EndDraws;
            _host.Step();
            // Counts the frames really shown, as the rise in EndDraws over one step.
            presented += _host.Backend.EndDraws - before;
        }
        Frame();
        Assert.Equal(1, presented);
        asker.Ask = true;
        Frame();
        // The step that made the request ended without presenting, and the scene isn't there yet.
        // The next step loads it and shows the picture, which brings the count to 2.
        Assert.Equal(1, presented);
        Assert.False(Scenes.Get("Game").IsLoaded);
        Frame();
        Assert.True(Scenes.Get("Game").IsLoaded);
        Assert.Equal(2, presented);
    }

    [Fact]
    public void AdditiveLoadIsDoneAfterAFrameAndUnloadDestroysEveryObject()
    {
        var op = Scenes.LoadAdditive("Game");
        Assert.False(op.IsDone);
        Assert.False(Scenes.Get("Game").IsLoaded);
        _host.Step();
        Assert.True(op.IsDone);
        var scene = Scenes.Get("Game");
        Assert.True(scene.IsLoaded);
        Assert.Equal(new[] { "Main Camera", "Board" }, scene.RootObjects.Select(o => o.Name));

        var unload = Scenes.UnloadAsync("Game");
        // Unloading waits for the step too, so the scene can still be used right after the call.
        Assert.True(scene.IsLoaded);
        _host.Step();
        Assert.True(unload.IsDone);
        Assert.False(scene.IsLoaded);
        Assert.Equal(new[] { "Board", "Piece" }, _destroyed);
        Assert.DoesNotContain(scene, Scenes.Loaded);
    }

    [Fact]
    public void SearchSpansLoadedScenesAndUnknownScenesAreLogged()
    {
        SceneObject.Create("HubThing").AddComponent<Marker>();
        Scenes.LoadAdditive("Game");
        _host.Step();
        // HubThing, Board and Piece: the search covers the host's starting scene as well as the
        // loaded one, and children as well as roots.
        Assert.Equal(3, Scenes.FindObjectsOfType<Marker>().Count);
        Assert.NotNull(Scenes.FindObjectOfType<Camera>());

        using var log = Log.Capture();
        var op = Scenes.LoadAdditive("Nope");
        _host.Step(3);
        // A load of an unknown scene doesn't throw; it logs an error with the name, and its
        // operation is still not done after three frames.
        Assert.False(op.IsDone);
        Assert.Contains(log.Errors, e => e.Message.Contains("Nope"));
    }

    [Fact]
    public void ObjectsMadeInAComponentHookLandInThatComponentsScene()
    {
        Scenes.LoadAdditive("Game");
        _host.Step();
        var board = Scenes.Get("Game").FindRoot("Board")!;
        SceneObject? spawned = null;
        // Update runs in more than one frame; ??= makes only the first call create an object.
        board.AddComponent<Spawner>(s => s.OnUpdate = () => spawned ??= SceneObject.Create("Spawned"));
        _host.Step(2);
        Assert.NotNull(spawned);
        // Create was given no scene or parent, so the new object follows the component whose hook
        // is running.
        Assert.Same(Scenes.Get("Game"), spawned!.Scene);
    }

    private sealed class Spawner : Component
    {
        public Action? OnUpdate;
        public override void Update() => OnUpdate?.Invoke();
    }
}
