namespace CityDrive.Engine;

/// <summary>A host system stepped once per physics step, after every behaviour's physics step. Main thread.</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}
