namespace CityDrive.Server.Games;

/// <summary>The TCP side of a player: queues one serialised packet to be written whole, in order. Called under the lobby lock, so it must not block.</summary>
public interface ITcpOutbox
{
    void Enqueue(byte[] packet);
}
