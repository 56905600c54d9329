using System.Diagnostics.Metrics;

namespace Korel.RankServer;

/// <summary>
/// The server's own counts, exported at /metrics beside the framework's request counts and latencies: saves per game,
/// refusals per reason, store errors.
/// </summary>
internal sealed class RankMetrics
{
    public const string MeterName = "Korel.RankServer";

    private readonly Counter<long> _saves;
    private readonly Counter<long> _refusals;
    private readonly Counter<long> _storeErrors;

    public RankMetrics(IMeterFactory meters)
    {
        var meter = meters.Create(MeterName);
        _saves = meter.CreateCounter<long>("korel.saves", description: "Scores saved");
        _refusals = meter.CreateCounter<long>("korel.refusals", description: "Requests refused, by reason");
        _storeErrors = meter.CreateCounter<long>("korel.store.errors", description: "Requests failed by the store");
    }

    public void Saved(int gameId) => _saves.Add(1, new KeyValuePair<string, object?>("game", gameId));
    public void Refused(string reason) => _refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));
    public void StoreFailed() => _storeErrors.Add(1);
}
