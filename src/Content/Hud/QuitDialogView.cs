using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;

namespace CityDrive.Content.Hud;

/// <summary>
/// The "Quit?" dialog of every playable scene: its own canvas over everything else (the house ads too), a dimmed
/// backdrop that takes the presses meant for what lies under it, and a panel with Yes and No.
/// </summary>
public static class QuitDialogView
{
    /// <summary>Above the house ads' overlay, so the question is never hidden.</summary>
    public const int sortingOrder = 2000;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static QuitDialog Build(GameHost host)
    {
        Canvas canvas = UiFactory.CreateCanvas(host, "Quit Dialog", 1280, 720);
        canvas.sortingOrder = sortingOrder;
        var quit = canvas.sceneObject.AddComponent<QuitDialog>();

        Image backdrop = UiFactory.CreateImage(canvas.transform, "Quit Backdrop", Centre, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        backdrop.box!.Stretch();
        Transform root = backdrop.transform;
        Image panel = UiFactory.CreateImage(root, "Quit Panel", Centre, new Vector2(380, 200), Vector2.Zero, new Color(0.07f, 0.08f, 0.11f, 0.96f));
        Transform p = panel.transform;
        UiFactory.CreateText(p, "Question", new Vector2(0.5f, 1), new Vector2(340, 50), new Vector2(0, -18), "Quit?", 38).raycastTarget = false;
        Text keys = UiFactory.CreateText(p, "Keys", new Vector2(0.5f, 1), new Vector2(340, 24), new Vector2(0, -70), "Enter: yes  ·  Esc: back to the game", 16);
        keys.color = new Color(0.68f, 0.71f, 0.76f);
        keys.raycastTarget = false;
        Button yes = UiFactory.CreateButton(p, "Yes", new Vector2(0.5f, 0), new Vector2(150, 52), new Vector2(-85, 24), "Yes", new Color(0.72f, 0.2f, 0.18f, 0.95f));
        yes.onClick.bindings.Add(new EventBinding(quit, nameof(QuitDialog.Quit)));
        Button no = UiFactory.CreateButton(p, "No", new Vector2(0.5f, 0), new Vector2(150, 52), new Vector2(85, 24), "No", new Color(0.22f, 0.25f, 0.32f, 0.95f));
        no.onClick.bindings.Add(new EventBinding(quit, nameof(QuitDialog.Stay)));

        quit.dialog = backdrop.sceneObject;
        backdrop.sceneObject.SetActive(false);
        return quit;
    }
}
