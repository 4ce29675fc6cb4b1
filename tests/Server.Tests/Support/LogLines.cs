using System.Text;

namespace CityDrive.Server.Tests.Support;

/// <summary>A log target that keeps every line, so a test can wait for the server to report something.</summary>
public sealed class LogLines : TextWriter
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = [];
    private readonly StringBuilder _current = new();

    public override Encoding Encoding => Encoding.UTF8;

    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return [.. _lines]; }
    }

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (value == '\n')
            {
                _lines.Add(_current.ToString().TrimEnd('\r'));
                _current.Clear();
            }
            else
            {
                _current.Append(value);
            }
        }
    }

    /// <summary>The first line containing <paramref name="text"/>, waiting up to ten seconds (or <paramref name="within"/>) for it.</summary>
    public async Task<string> WaitForAsync(string text, TimeSpan? within = null)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            string? line = Lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (line is not null) return line;
            if (waited.Elapsed > (within ?? TimeSpan.FromSeconds(10)))
                throw new TimeoutException($"no log line with \"{text}\"; got:\n{string.Join('\n', Lines)}");
            await Task.Delay(50);
        }
    }
}
