/*
 * Builds the loading scene: a camera that clears to a plain dark colour, and a canvas whose
 * LoadingScreen component is handed the arc, the progress text and the garage button. The elements
 * come first because the component refers to them, and the quit dialog is added on a canvas of its
 * own.
 */
using System.Numerics;
using CityDrive.Content.Hud;
using CityDrive.Content.Looks;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Loading;

/// <summary>Scene 1, the loading screen: a dark backdrop, a spinning arc and the progress text while the city loads.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "loading";

    public static void Build(GameHost host)
    {
        // Called for its effect on the host, as the result is dropped; keep it ahead of the
        // texture look-ups below.
        ContentLibrary.For(host);
        var cam = new SceneObject(host, "Loading Camera") { tag = Tags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.background = CameraBackground.SolidColor;
        camera.backgroundColor = new Color(0.04f, 0.05f, 0.07f);

        Canvas canvas = UiFactory.CreateCanvas(host, "Loading Canvas", 1280, 720);
        Transform root = canvas.transform;
        var center = new Vector2(0.5f, 0.5f);
        // Track and arc share size and place; the arc is made second so that it draws over the
        // faint ring.
        Image track = UiFactory.CreateImage(root, "Spinner Track", center, new Vector2(120, 120), new Vector2(0, 40), new Color(1f, 1f, 1f, 0.08f));
        track.texture = host.assets.Get<Texture>(UiShapes.Ring);
        Image arc = UiFactory.CreateImage(root, "Spinner", center, new Vector2(120, 120), new Vector2(0, 40), new Color(0.30f, 0.65f, 1f));
        arc.texture = host.assets.Get<Texture>(UiShapes.Arc);
        // Wide and tall enough for the three lines that say why the city could not be loaded.
        Text progress = UiFactory.CreateText(root, "Progress", center, new Vector2(1200, 120), new Vector2(0, -80), LoadingScreen.ProgressText(0f), 30);
        Text hint = UiFactory.CreateText(root, "Hint", new Vector2(0.5f, 0), new Vector2(900, 30), new Vector2(0, 50),
            "Arrows or WASD to drive · Page Up / Page Down change the car · Space saves a screenshot", 18);
        hint.color = new Color(0.6f, 0.63f, 0.68f);

        var screen = canvas.sceneObject.AddComponent<LoadingScreen>();
        screen.loadingIndicator = arc.sceneObject;
        screen.progressText = progress;
        // Measured from the centre, the progress text ends at -140 and this button covers -148 to
        // -192, so the two do not overlap. It starts hidden, and the screen keeps the reference to
        // it.
        Button garage = UiFactory.CreateButton(root, "Garage", center, new Vector2(220, 44), new Vector2(0, -170), "Back to the garage");
        garage.onClick.bindings.Add(new EventBinding(screen, nameof(LoadingScreen.BackToGarage)));
        garage.sceneObject.SetActive(false);
        screen.garageButton = garage.sceneObject;
        QuitDialogView.Build(host);
    }
}
