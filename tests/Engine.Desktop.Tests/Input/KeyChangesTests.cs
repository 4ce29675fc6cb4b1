using CityDrive.Engine;
using CityDrive.Engine.Desktop.Input;
using Xunit;

namespace Engine.Desktop.Tests.Input;

public class KeyChangesTests
{
    // Held before, presses queued in order, held after -> the changes, "+" a press and "-" a release.
    public static TheoryData<string, string, string, string> Frames => new()
    {
        { "", "Space", "", "+Space -Space" },                  // tapped between two polls
        { "", "A D", "D", "+A +D -A" },                         // A tapped while D went down and stays
        { "W", "W", "W", "-W +W" },                             // let go and pressed again inside the frame
        { "W", "W", "", "-W +W -W" },                           // and let go once more
        { "", "", "A", "+A" },                                  // pressed, but the queue was full
        { "W", "", "", "-W" },                                  // a plain release
        { "W", "", "W", "" },                                   // held on
    };

    [Theory, MemberData(nameof(Frames))]
    public void PressesComeInQueueOrder_ReleasesFromTheStates(string before, string presses, string after, string expected)
    {
        var changes = new List<KeyChange>();
        new KeyChanges().Collect(Keys(before), Keys(presses).ToList(), Keys(after), changes);
        Assert.Equal(expected, string.Join(' ', changes.Select(c => (c.down ? "+" : "-") + c.key)));
    }

    static HashSet<Key> Keys(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>).ToHashSet();
}
