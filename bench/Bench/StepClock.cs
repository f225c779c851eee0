/// <summary>A clock that moves only when told: game time for in-process tables.</summary>
internal sealed class StepClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => _now;
    public void Step(TimeSpan by) => _now += by;
}
