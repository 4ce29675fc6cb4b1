using System.Collections.Concurrent;
using System.Reflection;

namespace CityDrive.Engine;

/// <summary>
/// The running behaviours the host steps each frame. Only types that override a step are listed for it, removal
/// leaves a hole that is compacted after the pass, so order stays stable and nothing allocates in steady state.
/// </summary>
internal sealed class StepLists
{
    readonly SlotList frame = new(isFrame: true), physics = new(isFrame: false);
    readonly List<Behaviour> startQueue = new();
    readonly List<Behaviour> startBatch = new();

    static readonly ConcurrentDictionary<Type, (bool frame, bool physics)> overrides = new();
    static readonly ConcurrentDictionary<Type, int> startOrders = new();

    public void Add(Behaviour b)
    {
        var (f, p) = overrides.GetOrAdd(b.GetType(), Inspect);
        if (f) b.frameSlot = frame.Add(b);
        if (p) b.physicsSlot = physics.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (b.frameSlot >= 0) frame.RemoveAt(b.frameSlot);
        if (b.physicsSlot >= 0) physics.RemoveAt(b.physicsSlot);
        b.frameSlot = b.physicsSlot = -1;
    }

    public void QueueStart(Behaviour b) => startQueue.Add(b);

    /// <summary>Runs pending start steps, including those of behaviours that other start steps created.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            SortByStartOrder(startBatch);
            foreach (Behaviour b in startBatch)
            {
                if (b.started || !b.running) continue;
                b.started = true;
                try { b.OnStart(); }
                catch (Exception e) { Guard.Report(b, "OnStart", e); }
            }
            startBatch.Clear();
        }
    }

    /// <summary>A stable sort, and none at all in the usual case of a batch without ordered behaviours.</summary>
    static void SortByStartOrder(List<Behaviour> batch)
    {
        bool ordered = false;
        foreach (Behaviour b in batch) ordered |= StartOrder(b) != 0;
        if (!ordered) return;
        Behaviour[] sorted = batch.OrderBy(StartOrder).ToArray();
        batch.Clear();
        batch.AddRange(sorted);
    }

    static int StartOrder(Behaviour b) => startOrders.GetOrAdd(b.GetType(), static t =>
        t.GetCustomAttributes(typeof(StartOrderAttribute), inherit: true) is [StartOrderAttribute a, ..] ? a.order : 0);

    public void RunFrame() => frame.ForEach<FrameStep>();

    public void RunPhysics() => physics.ForEach<PhysicsStep>();

    /// <summary>A step the lists run, as a type, so that each pass is compiled with the call made directly.</summary>
    interface IStep
    {
        static abstract string name { get; }
        static abstract void Run(Behaviour b);
    }

    readonly struct FrameStep : IStep
    {
        public static string name => "OnFrame";
        public static void Run(Behaviour b) => b.OnFrame();
    }

    readonly struct PhysicsStep : IStep
    {
        public static string name => "OnPhysicsStep";
        public static void Run(Behaviour b) => b.OnPhysicsStep();
    }

    static (bool, bool) Inspect(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
        return (Overrides(nameof(Behaviour.OnFrame)), Overrides(nameof(Behaviour.OnPhysicsStep)));
    }

    sealed class SlotList(bool isFrame)
    {
        Behaviour?[] items = new Behaviour?[64];
        int count, holes, iterating;

        public int Add(Behaviour b)
        {
            if (count == items.Length) Array.Resize(ref items, count * 2);
            items[count] = b;
            return count++;
        }

        public void RemoveAt(int slot)
        {
            items[slot] = null;
            holes++;
            if (iterating == 0) Compact();
        }

        public void ForEach<TStep>() where TStep : struct, IStep
        {
            iterating++;
            try
            {
                // Behaviours added during the pass are not started yet, so they are skipped by the started test.
                // One guard around the whole pass rather than one per call: a throwing step is reported and the
                // pass goes on with the next behaviour.
                int n = count;
                Behaviour? b = null;
                for (int i = 0; i < n; i++)
                {
                    try
                    {
                        for (; i < n; i++)
                        {
                            b = items[i];
                            if (b != null && b.started) TStep.Run(b);
                        }
                    }
                    catch (Exception e) { Guard.Report(b!, TStep.name, e); }
                }
            }
            finally { iterating--; }
            if (holes > 0 && iterating == 0) Compact();
        }

        void Compact()
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                Behaviour? b = items[r];
                if (b == null) continue;
                items[w] = b;
                if (isFrame) b.frameSlot = w;
                else b.physicsSlot = w;
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
