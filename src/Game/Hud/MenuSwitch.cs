using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>Opens and closes a menu of the HUD from a button, so its entries take room only while wanted.</summary>
public sealed class MenuSwitch : Behaviour
{
    public SceneObject? menu;

    public void Flip()
    {
        if (SceneObject.IsAlive(menu)) menu.SetActive(!menu.activeSelf);
    }

    public void Close()
    {
        if (SceneObject.IsAlive(menu)) menu.SetActive(false);
    }
}
