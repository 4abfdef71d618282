namespace Quiver.Engine.Storage;

/// <summary>When a failing save may be tried again: after a pause that doubles from the first to the longest.</summary>
internal sealed class SaveRetry(TimeSpan first, TimeSpan longest)
{
    private TimeSpan _pause;
    private DateTime _lastAttempt;

    /// <summary>Saves have failed this many times since the last one that worked.</summary>
    public int Failures { get; private set; }

    /// <summary>Whether a save may be tried now; a clock that went back counts as the pause being over.</summary>
    public bool Due(DateTime now) => Failures == 0 || now < _lastAttempt || now - _lastAttempt >= _pause;

    public void Failed(DateTime now)
    {
        _pause = Failures == 0 ? first : _pause * 2 > longest ? longest : _pause * 2;
        Failures++;
        _lastAttempt = now;
    }

    /// <summary>A save worked; returns how many failed before it.</summary>
    public int Succeeded()
    {
        int failed = Failures;
        Failures = 0;
        return failed;
    }
}
