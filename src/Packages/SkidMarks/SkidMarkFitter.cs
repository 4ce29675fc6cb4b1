using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Packages.SkidMarks;

/// <summary>Fits wheels with <see cref="SkidMarks"/>, for the rig assembly in the scene tool.</summary>
public sealed class SkidMarkFitter : ISkidMarkFitter
{
    public ISkidMarks Fit(SceneObject wheel) => wheel.GetComponent<SkidMarks>() ?? wheel.AddComponent<SkidMarks>();
}
