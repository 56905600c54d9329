/*
 * Counts what happens in rooms through .NET metrics: the hub and the flood filter add to the
 * counters as requests are handled, while the number of open rooms is read from the registry on
 * collection.
 */
using System.Diagnostics.Metrics;

namespace Korel.RankServer.Rooms;

/// <summary>The rooms' counts at /metrics: rooms open, moves played by game, games ended by how, requests refused by why.</summary>
internal sealed class RoomMetrics
{
    private readonly Counter<long> _moves;
    private readonly Counter<long> _results;
    private readonly Counter<long> _refusals;

    public RoomMetrics(IMeterFactory meters, RoomRegistry rooms)
    {
        var meter = meters.Create(RankMetrics.MeterName);
        meter.CreateObservableGauge("korel.rooms.open", () => rooms.Count, description: "Rooms open on this instance");
        _moves = meter.CreateCounter<long>("korel.room.moves", description: "Moves played in rooms, by game");
        _results = meter.CreateCounter<long>("korel.room.results", description: "Room games ended, by game and how");
        _refusals = meter.CreateCounter<long>("korel.room.refusals", description: "Room requests refused, by error");
    }

    public void Moved(string game) => _moves.Add(1, new KeyValuePair<string, object?>("game", game));

    /// <summary>
    /// The hub passes the reason from the finished room's state after a move or a claim: line, draw
    /// or claim.
    /// </summary>
    public void Ended(string game, string reason) =>
        _results.Add(1, new KeyValuePair<string, object?>("game", game), new KeyValuePair<string, object?>("reason", reason));

    /// <summary>
    /// Each distinct tag value becomes its own series, so pass a fixed code such as not_your_turn,
    /// not the message text.
    /// </summary>
    public void Refused(string error) => _refusals.Add(1, new KeyValuePair<string, object?>("error", error));
}
