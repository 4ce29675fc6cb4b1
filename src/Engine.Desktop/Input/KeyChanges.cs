using CityDrive.Engine;

namespace CityDrive.Engine.Desktop.Input;

/// <summary>
/// A frame's key presses and releases from raylib's queue of presses and the keys' states before and after: a key
/// tapped between two polls is in the queue but up at both. The queue keeps the order of presses; releases are
/// not queued, so a key pressed again while held was let go first, and one pressed but up at the end was let go
/// after its press (at the end of the list).
/// </summary>
sealed class KeyChanges
{
    readonly HashSet<Key> held = new();

    public void Collect(IReadOnlySet<Key> before, IEnumerable<Key> presses, IReadOnlySet<Key> after, List<KeyChange> changes)
    {
        held.Clear();
        held.UnionWith(before);
        foreach (Key key in presses)
        {
            if (!held.Add(key)) changes.Add(new KeyChange(key, false));
            changes.Add(new KeyChange(key, true));
        }
        foreach (Key key in held) if (!after.Contains(key)) changes.Add(new KeyChange(key, false));
        // Held now without a press queued: the queue was full.
        foreach (Key key in after) if (!held.Contains(key)) changes.Add(new KeyChange(key, true));
    }
}
