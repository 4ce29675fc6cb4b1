using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The on-screen list of what the network code reports. Any thread may queue a line; one queued line appears per
/// frame under <see cref="parentUI"/>, whose layout stacks them. Both the queue and the shown lines are bounded, so
/// a stream of bad datagrams cannot grow either for good: the oldest make way. Each console has its own queue: the
/// online manager queues on the console of its scene, and the static <see cref="WriteLine"/> on the registered one.
/// </summary>
public class NetworkConsole : Behaviour
{
    /// <summary>Lines that may wait to be shown; beyond this the oldest waiting line is dropped.</summary>
    public const int queueLimit = 64;

    readonly Lock queueLock = new();
    readonly Queue<string> queue = new();

    /// <summary>The console that shows the lines: the first one created.</summary>
    public static NetworkConsole? instance;

    /// <summary>The container of the shown lines.</summary>
    public SceneObject? parentUI;

    /// <summary>Template of one shown line: an object with a text element.</summary>
    public SceneObject? textTemplate;

    /// <summary>Lines kept on screen; the oldest go first.</summary>
    public int maxLines = 10;

    /// <summary>Lines waiting to be shown on the registered console (a snapshot).</summary>
    public static string[] toWrite => instance?.Waiting() ?? [];

    /// <summary>Queues a line for the registered console; any thread. Without a console the line is dropped.</summary>
    public static void WriteLine(string text) => instance?.Enqueue(text);

    string[] Waiting()
    {
        lock (queueLock) return [.. queue];
    }

    /// <summary>Queues a line for this console; any thread.</summary>
    public void Enqueue(string text)
    {
        lock (queueLock)
        {
            if (queue.Count >= queueLimit) queue.Dequeue();
            queue.Enqueue(text);
        }
    }

    // Lines queued before this console existed went to another console or nowhere: its queue starts empty.
    protected override void OnCreate() => instance ??= this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        string? line;
        lock (queueLock)
        {
            if (!queue.TryDequeue(out line)) return;
        }
        Write(line);
    }

    /// <summary>Shows one line at once, as a copy of the template under parentUI. Main thread.</summary>
    public void Write(string text)
    {
        if (parentUI == null || textTemplate == null) return;
        SceneObject shown = SceneObject.Copy(textTemplate, parentUI.transform);
        shown.SetActive(true);
        if (shown.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = text;

        // Destruction takes effect at the end of the frame: lines already on their way out are not counted.
        SceneObject[] live = [.. parentUI.transform.childList.Select(t => t.sceneObject).Where(o => !o.isDestroyPending)];
        for (int i = 0; i < live.Length - Math.Max(1, maxLines); i++)
        {
            live[i].SetActive(false);
            live[i].Destroy();
        }
    }

    /// <summary>Forgets the registered console; the running game never does, tests that share it do.</summary>
    internal static void ResetStatics() => instance = null;
}
