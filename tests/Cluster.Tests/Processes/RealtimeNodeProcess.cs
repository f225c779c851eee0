using TeenPatti.Cluster.Tests.Fixtures;

namespace TeenPatti.Cluster.Tests.Processes;

/// <summary>A realtime node's process, the loopback port it serves on and its name in Redis ("tp:nodes").</summary>
internal sealed record RealtimeNodeProcess(ServerChild Process, int Port, string Name);
