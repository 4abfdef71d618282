namespace Quiver.Hosting.Window;

/// <summary>
/// Ends each frame at the display's rate and polls the devices about once a millisecond while it waits. The window
/// library reports mouse buttons only as states sampled at each poll, so a press and a release that come between
/// two polls are lost; waiting in the library's buffer swap (vertical sync) would leave most of a frame unpolled.
/// </summary>
internal sealed class FramePacer
{
    private readonly double _period;
    private readonly Func<double> _now;
    private readonly Action<int> _sleep;
    private double _deadline = double.NaN;

    /// <param name="framesPerSecond">The display's refresh rate.</param>
    /// <param name="now">Seconds on a monotonic clock.</param>
    /// <param name="sleep">Blocks for about the given milliseconds (0 yields).</param>
    public FramePacer(double framesPerSecond, Func<double> now, Action<int> sleep)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        _period = 1.0 / framesPerSecond;
        _now = now;
        _sleep = sleep;
    }

    public double Period => _period;

    /// <summary>Waits for the end of the current frame, calling <paramref name="poll"/> after every short sleep.</summary>
    public void WaitForNextFrame(Action poll)
    {
        double now = _now();
        // The next frame is due one period after the last was; a frame that ran late starts the count anew rather
        // than hurrying the frames after it.
        _deadline = double.IsNaN(_deadline) || now - _deadline > _period ? now : _deadline + _period;
        while (now < _deadline)
        {
            _sleep(_deadline - now > 0.0015 ? 1 : 0);
            poll();
            now = _now();
        }
    }
}
