using CityDrive.Server.Grains.Players;
using CityDrive.Server.Games;

namespace CityDrive.Server.Cluster;

/// <summary>User ids of a node: taken from the cluster's id grain a block at a time, so a connection rarely waits for a grain call.</summary>
public sealed class IdBlocks(IPlayerIdsGrain grain, TimeSpan callTimeout) : IUserIds
{
    private const int BlockSize = 1000;

    private readonly SemaphoreSlim _gate = new(1, 1);
    private int _next;
    private int _end;

    public async ValueTask<int> NextAsync(CancellationToken token)
    {
        await _gate.WaitAsync(token);
        try
        {
            if (_next == _end)
            {
                _next = await grain.ReserveBlock(BlockSize).WaitAsync(callTimeout, token);
                _end = _next + BlockSize;
            }

            return _next++;
        }
        finally
        {
            _gate.Release();
        }
    }
}
