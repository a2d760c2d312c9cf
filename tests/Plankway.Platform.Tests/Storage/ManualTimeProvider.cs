namespace Plankway.Platform.Tests.Storage;

/// <summary>A clock that only moves when a test moves it; local time is UTC so file stamps are predictable.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    DateTimeOffset _now;

    public ManualTimeProvider(DateTimeOffset start) => _now = start;

    public void Advance(TimeSpan by) => _now += by;

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _now.UtcTicks;
}
