/*
 * Records physics callbacks as text so a test can check which ones arrived and in what order,
 * keeping full collision objects alongside for closer inspection.
 */
using CityDrive.Engine;
using CityDrive.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes the trigger and collision steps it receives into a shared journal, as "name:Step:other".</summary>
public sealed class ContactJournal : Behaviour
{
    /// <summary>
    /// Replaceable, so that two objects can write into one list; assign it before stepping, or
    /// earlier entries stay in the old list.
    /// </summary>
    public List<string> journal = new();
    public List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => journal.Add($"{name}:Enter:{other.name}");
    protected internal override void OnTriggerStay(Collider other) => journal.Add($"{name}:Stay:{other.name}");
    protected internal override void OnTriggerExit(Collider other) => journal.Add($"{name}:Exit:{other.name}");

    protected internal override void OnCollision(Collision collision)
    {
        journal.Add($"{name}:Collision:{collision.collider.name}");
        collisions.Add(collision);
    }
}
