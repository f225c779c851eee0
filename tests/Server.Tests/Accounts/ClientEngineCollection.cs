namespace TeenPatti.Server.Tests.Accounts;

/// <summary>Tests that drive a client engine (per-engine singletons) run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientEngineCollection
{
    public const string Name = "client engine";
}
