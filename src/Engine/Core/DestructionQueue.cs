namespace CityDrive.Engine;

/// <summary>Objects and components to destroy at the end of the frame.</summary>
internal sealed class DestructionQueue
{
    readonly List<object> pending = new();

    public void Enqueue(SceneObject o)
    {
        o.isDestroyPending = true;
        pending.Add(o);
    }

    public void Enqueue(Component c) => pending.Add(c);

    /// <summary>Destroys everything queued, including what destruction steps queue in turn.</summary>
    public void Flush()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            switch (pending[i])
            {
                case SceneObject o: Lifecycle.DestroyObject(o); break;
                case Component c: Lifecycle.DestroyComponent(c); break;
            }
        }
        pending.Clear();
    }
}
