namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>The tests that share one Redis server; each empties it first.</summary>
[CollectionDefinition(Name)]
public sealed class RedisCollection : ICollectionFixture<RedisServer>
{
    public const string Name = "Redis";
}
