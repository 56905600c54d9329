using Xunit.Abstractions;
using Xunit.Sdk;

namespace Korel.RankServer.Tests;

/// <summary>
/// A test of the shared suite: runs for every store; in a PostgreSQL class it is skipped, saying why, when no
/// PostgreSQL server answers, and in a Redis class when redis-server is not installed.
/// </summary>
[XunitTestCaseDiscoverer("Korel.RankServer.Tests.StoreFactDiscoverer", "Korel.RankServer.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo fact)
    {
        yield return new StoreTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class StoreTestCase : XunitTestCase
{
    [Obsolete("for the runner's deserialisation only")]
    public StoreTestCase() { }

    public StoreTestCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(sink, display, options, method) { }

    protected override string GetSkipReason(IAttributeInfo fact) =>
        TestMethod.TestClass.Class.Name switch
        {
            var name when name.Contains("Postgres", StringComparison.Ordinal) && PostgresServer.Unavailable is { } why => why,
            var name when name.Contains("Redis", StringComparison.Ordinal) && Korel.Loopback.LoopbackService.RedisUnavailable is { } why => why,
            _ => base.GetSkipReason(fact),
        };
}
