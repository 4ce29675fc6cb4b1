namespace CityDrive.Server.Games;

/// <summary>Where a new connection's user (net) id comes from; no id is handed out twice.</summary>
public interface IUserIds
{
    ValueTask<int> NextAsync(CancellationToken token);
}

/// <summary>Ids of one server process: 1, 2, 3 and so on.</summary>
public sealed class CountedUserIds : IUserIds
{
    private int _last;

    public ValueTask<int> NextAsync(CancellationToken token) => ValueTask.FromResult(Interlocked.Increment(ref _last));
}
