using CityDrive.Server.Logging;

namespace CityDrive.Server.Games;

/// <summary>Puts players into games with a free place and tells everyone in the game whom to show.</summary>
public sealed class Lobby(int playersPerGame, Log log) : ILobby
{
    private readonly Lock _gate = new();
    private readonly List<Game> _games = [];
    private int _nextGameId = 1;
    private int _players;

    /// <summary>Players in a game now.</summary>
    public int PlayerCount { get { lock (_gate) return _players; } }

    /// <summary>Games with at least one player now.</summary>
    public int GameCount { get { lock (_gate) return _games.Count; } }

    /// <summary>
    /// Seats the player in the oldest game with a free place (a new one if none has) and queues its packets:
    /// GameInfo to the newcomer first, so that its client skips no row, then the others' rows to it and its row to them.
    /// Returns false when the player already is in a game or has left for good.
    /// </summary>
    public bool Join(Player player, string why)
    {
        lock (_gate)
        {
            if (player.Game is not null || player.HasLeft) return false;

            Game game = _games.Find(g => g.HasFreePlace) ?? NewGame();
            Player[] others = game.Members;
            game.Add(player);
            player.Game = game;
            _players++;

            player.Outbox.Enqueue(GamePackets.GameInfo(player.UserId, game.Id));
            if (others.Length > 0)
            {
                foreach (byte[] packet in GamePackets.SpawnPlayers([.. others.Select(SpawnRow)]))
                    player.Outbox.Enqueue(packet);
            }

            byte[][] newcomer = GamePackets.SpawnPlayers([SpawnRow(player)]);
            foreach (Player other in others)
            {
                foreach (byte[] packet in newcomer)
                    other.Outbox.Enqueue(packet);
            }

            log.Info($"{player} joined game {game.Id} ({why}) with car model {player.CarModel}, {game.Members.Length}/{game.Capacity} players");
            return true;
        }
    }

    /// <summary>Takes the player out of its game for good, if it is in one; an empty game is closed.</summary>
    public void Leave(Player player, string why)
    {
        lock (_gate)
        {
            player.HasLeft = true;
            Game? game = player.Game;
            if (game is null) return;

            game.Remove(player);
            player.Game = null;
            _players--;
            if (game.Members.Length == 0) _games.Remove(game);

            log.Info($"{player} left game {game.Id} ({why}), {game.Members.Length}/{game.Capacity} players");
        }
    }

    private Game NewGame()
    {
        var game = new Game(_nextGameId++, playersPerGame);
        _games.Add(game);
        return game;
    }

    private static int[] SpawnRow(Player player) => [player.CarModel, player.UserId];
}
