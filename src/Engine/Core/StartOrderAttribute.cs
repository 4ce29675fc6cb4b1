namespace CityDrive.Engine;

/// <summary>
/// Orders the start steps of behaviours that start together (those of one scene load, say): lower orders start
/// first, equal orders in creation order. Without the attribute a behaviour's order is 0. For a behaviour whose
/// start step must see what other behaviours' start steps set up.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class StartOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
