using CityDrive.Engine;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The on-screen list of what the network code reports. Any thread may queue a line; one queued line appears per
/// frame under <see cref="parentUI"/>, whose layout stacks them. Both the queue and the shown lines are bounded, so
/// a stream of bad datagrams cannot grow either for good: the oldest make way.
/// </summary>
public class NetworkConsole : Behaviour
{
    /// <summary>Lines that may wait to be shown; beyond this the oldest waiting line is dropped.</summary>
    public const int queueLimit = 64;

    static readonly Lock queueLock = new();
    static Queue<string> queue = new();

    /// <summary>The console that shows the lines: the first one created.</summary>
    public static NetworkConsole? instance;

    /// <summary>The container of the shown lines.</summary>
    public SceneObject? parentUI;

    /// <summary>Template of one shown line: an object with a text element.</summary>
    public SceneObject? textTemplate;

    /// <summary>Lines kept on screen; the oldest go first.</summary>
    public int maxLines = 10;

    /// <summary>Lines waiting to be shown (a snapshot).</summary>
    public static string[] toWrite
    {
        get { lock (queueLock) return [.. queue]; }
    }

    /// <summary>Queues a line for the console; any thread.</summary>
    public static void WriteLine(string text)
    {
        lock (queueLock)
        {
            if (queue.Count >= queueLimit) queue.Dequeue();
            queue.Enqueue(text);
        }
    }

    protected override void OnCreate()
    {
        instance ??= this;
        // Lines queued before this console existed are dropped.
        lock (queueLock) queue = new Queue<string>();
    }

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

    /// <summary>Forgets the console and its queue; the running game never does, tests that share them do.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        lock (queueLock) queue = new Queue<string>();
    }
}
