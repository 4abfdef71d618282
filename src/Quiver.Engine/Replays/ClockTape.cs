namespace Quiver.Engine.Replays;

/// <summary>
/// The clock's readings in the order the game made them: a recording keeps each one, a playback answers each with
/// the recorded one (and with the real clock once they run out, which the digest then reports as a difference).
/// </summary>
internal sealed class ClockTape
{
    private readonly List<long> _ticks;
    private readonly bool _playing;
    private int _next;

    private ClockTape(List<long> ticks, bool playing)
    {
        _ticks = ticks;
        _playing = playing;
    }

    public static ClockTape Recording() => new(new List<long>(64), playing: false);

    public static ClockTape Playing(long[] ticks) => new(new List<long>(ticks), playing: true);

    public long[] Readings => _ticks.ToArray();

    public DateTime Read(DateTime now)
    {
        if (!_playing)
        {
            _ticks.Add(now.Ticks);
            return now;
        }
        return _next < _ticks.Count ? new DateTime(_ticks[_next++], DateTimeKind.Utc) : now;
    }
}
