/*
 * Builds the hub as a controller object, a canvas and a panel filling it; the controller gets the
 * panel, then ServicesMount adds the shared services.
 */
using Korel.Platform;

namespace Korel;

/// <summary>The hub scene's content.</summary>
public static class HubScene
{
    public static void Build(Scene scene)
    {
        var controllerObj = SceneObject.Create("MainSceneController");
        var canvas = Canvas.Create("HubCanvas");
        var panel = SceneObject.CreateUi("Panel", canvas.SceneObject);
        panel.UiRect.Fill();
        controllerObj.AddComponent<MainSceneController>(c => c.Panel = panel);
        ServicesMount.Mount(canvas.SceneObject, panel);
    }
}
