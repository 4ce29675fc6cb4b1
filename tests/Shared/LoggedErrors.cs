using System.Reflection;
using CityDrive.Engine;
using Xunit.Sdk;
using CityDrive.Testing;

[assembly: FailOnUnexpectedLoggedErrors]

namespace CityDrive.Testing;

/// <summary>
/// Fails every test in which a watched host logged an error that the test did not expect, so that a behaviour that
/// throws (caught and logged by the host) cannot pass unseen. The test hosts watch themselves; a host a test makes
/// another way is watched with <see cref="Watch"/>.
/// <code>
/// LoggedErrors.Expect("OnFrame of Thrower");  // error lines containing this text are allowed, and required:
///                                              // the test also fails if no such error is logged
/// </code>
/// </summary>
public static class LoggedErrors
{
    static readonly AsyncLocal<TestErrors?> forThisTest = new();

    /// <summary>
    /// The current test's record. Made on first use, so a host created in a test class's constructor (which runs
    /// before the test's attributes) reports to the same record as the test body.
    /// </summary>
    internal static TestErrors current => forThisTest.Value ??= new TestErrors();

    internal static void EndTest() => forThisTest.Value = null;

    /// <summary>Reports the host's error lines to the current test; returns the host.</summary>
    public static GameHost Watch(GameHost host)
    {
        TestErrors errors = current;
        host.log.lineWritten += (level, line) =>
        {
            if (level == LogLevel.Error) errors.Add(line);
        };
        return host;
    }

    /// <summary>Allows, and requires, an error line containing <paramref name="fragment"/> in this test.</summary>
    public static void Expect(string fragment) => current.Expect(fragment);
}

/// <summary>The error lines logged during one test, and the errors it expects.</summary>
sealed class TestErrors
{
    readonly object gate = new();
    readonly List<string> lines = [];
    readonly List<string> expected = [];

    public void Add(string line) { lock (gate) lines.Add(line); }

    public void Expect(string fragment) { lock (gate) expected.Add(fragment); }

    /// <summary>What is wrong with this test's log, or null: errors nobody expected, expected errors never logged.</summary>
    public string? Verdict()
    {
        lock (gate)
        {
            var problems = lines.Where(l => !expected.Any(l.Contains)).Select(l => "unexpected error logged: " + l)
                .Concat(expected.Where(e => !lines.Any(l => l.Contains(e))).Select(e => $"expected an error containing \"{e}\"; none was logged"))
                .ToList();
            return problems.Count == 0 ? null : string.Join(Environment.NewLine, problems);
        }
    }
}

/// <summary>Checks each test's log when the test ends (applied to the whole test assembly).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
sealed class FailOnUnexpectedLoggedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => _ = LoggedErrors.current;

    public override void After(MethodInfo methodUnderTest)
    {
        string? verdict = LoggedErrors.current.Verdict();
        LoggedErrors.EndTest();
        if (verdict != null) throw new XunitException(verdict);
    }
}
