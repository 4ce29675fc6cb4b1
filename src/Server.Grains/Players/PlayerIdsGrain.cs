namespace CityDrive.Server.Grains.Players;

/// <summary>
/// Hands out net ids in blocks and stores the next one before answering, so that an id stays given away even when the
/// grain's node dies and the grain starts again elsewhere from storage.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class PlayerIdsGrain([PersistentState("playerIds", ClusterStorage.Name)] IPersistentState<PlayerIdsState> state)
    : Grain, IPlayerIdsGrain
{
    public async Task<int> ReserveBlock(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        int first = state.State.NextId;
        // Raised before the write: a failed write skips the block rather than handing it out again.
        state.State.NextId = checked(first + count);
        await state.WriteStateAsync();
        return first;
    }
}

[GenerateSerializer]
public sealed class PlayerIdsState
{
    [Id(0)]
    public int NextId { get; set; } = 1;
}
