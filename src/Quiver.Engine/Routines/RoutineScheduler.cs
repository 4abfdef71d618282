using Quiver.Engine.Objects;

namespace Quiver.Engine.Routines;

/// <summary>
/// Runs routines and delayed calls. Bookkeeping lives in arrays of structs that are compacted in place, so a
/// frame in which nothing starts allocates nothing. A routine or delayed call never runs twice in one frame,
/// and due times are compared with a tolerance of 1 µs.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Tolerance = 1e-6;

    private readonly GameEngine _engine;
    private RoutineEntry[] _routines = new RoutineEntry[64];
    private int _routineCount;
    private DelayedCall[] _calls = new DelayedCall[32];
    private int _callCount;
    private int _nextId = 1;
    private int _steppingId;

    internal RoutineScheduler(GameEngine engine) => _engine = engine;

    public int ActiveRoutineCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routineCount; i++) if (!_routines[i].Dead) n++;
            return n;
        }
    }

    public int PendingCallCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _callCount; i++) if (!_calls[i].Dead) n++;
            return n;
        }
    }

    /// <summary>Routines started so far: a frame that leaves it as it was started none.</summary>
    public int StartedCount => _nextId - 1;

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        int id = _nextId++;
        if (owner.Object.IsDestroyRequested || !owner.Object.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine not started: '{owner.Object.Name}' is inactive or being destroyed ({owner.GetType().Name}).");
            return new RoutineHandle(id);
        }
        var entry = new RoutineEntry { Iterator = routine, Owner = owner, Epoch = owner.RoutineEpoch, Id = id };
        if (!Advance(ref entry)) return new RoutineHandle(id);
        if (_routineCount == _routines.Length) Array.Resize(ref _routines, _routines.Length * 2);
        _routines[_routineCount++] = entry;
        return new RoutineHandle(id);
    }

    internal void Stop(RoutineHandle handle)
    {
        for (int i = 0; i < _routineCount; i++)
        {
            if (_routines[i].Id == handle.Id && !_routines[i].Dead)
            {
                _routines[i].Dead = true;
                // A routine stopping itself is disposed once its step has reached the next wait.
                if (handle.Id != _steppingId) _routines[i].Iterator.Dispose();
                return;
            }
        }
    }

    internal void Schedule(Component owner, string operation, Action action, float delay)
    {
        if (_callCount == _calls.Length) Array.Resize(ref _calls, _calls.Length * 2);
        _calls[_callCount++] = new DelayedCall
        {
            Owner = owner,
            Operation = operation,
            Action = action,
            Due = _engine.Time.GameTimeExact + delay,
            Frame = _engine.Time.FrameIndex,
        };
    }

    /// <summary>Cancels the pending calls of one operation of the owner, or all of them when <paramref name="operation"/> is none.</summary>
    internal void Cancel(Component owner, string? operation)
    {
        for (int i = 0; i < _callCount; i++)
        {
            ref var call = ref _calls[i];
            if (!call.Dead && ReferenceEquals(call.Owner, owner) && (operation is null || call.Operation == operation))
                call.Dead = true;
        }
    }

    internal bool IsScheduled(Component owner, string operation)
    {
        for (int i = 0; i < _callCount; i++)
        {
            ref var call = ref _calls[i];
            if (!call.Dead && ReferenceEquals(call.Owner, owner) && call.Operation == operation && !call.Owner.Object.IsDestroyRequested)
                return true;
        }
        return false;
    }

    /// <summary>Resumes the routines that are due, in the order in which they were started.</summary>
    internal void RunDueRoutines()
    {
        long frame = _engine.Time.FrameIndex;
        double now = _engine.Time.GameTimeExact;
        int count = _routineCount; // routines started during this pass wait for a later frame
        for (int i = 0; i < count; i++)
        {
            ref var slot = ref _routines[i];
            if (slot.Dead) continue;
            if (IsOrphaned(in slot)) { slot.Dead = true; slot.Iterator.Dispose(); continue; }
            if (slot.Frame >= frame) continue;
            bool due = slot.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => now + Tolerance >= slot.Due,
                _ => slot.Condition!.IsComplete,
            };
            if (!due) continue;
            var entry = slot;
            bool alive = Advance(ref entry);
            // Advance may have grown the array; write back by index, keeping a stop the step made of its own routine.
            bool stoppedItself = _routines[i].Dead;
            _routines[i] = entry;
            if (!alive || stoppedItself) _routines[i].Dead = true;
            if (alive && stoppedItself) entry.Iterator.Dispose();
        }
        CompactRoutines();
    }

    /// <summary>Runs the delayed calls that are due, each at most once per frame.</summary>
    internal void RunDueCalls()
    {
        long frame = _engine.Time.FrameIndex;
        double now = _engine.Time.GameTimeExact;
        int count = _callCount;
        for (int i = 0; i < count; i++)
        {
            ref var call = ref _calls[i];
            if (call.Dead) continue;
            var owner = call.Owner;
            if (owner.Object.IsDestroyRequested || !owner.Object.Exists) { call.Dead = true; continue; }
            if (call.Frame >= frame || now + Tolerance < call.Due) continue;
            call.Dead = true;
            var action = call.Action;
            var name = call.Operation;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _engine.ReportException(ex, owner, $"delayed call {name}");
            }
        }
        CompactCalls();
    }

    private static bool IsOrphaned(in RoutineEntry entry)
    {
        var obj = entry.Owner.Object;
        return obj.IsDestroyRequested || !obj.ActiveInHierarchy || entry.Epoch != entry.Owner.RoutineEpoch;
    }

    /// <summary>Runs one step; false when the routine has ended (finished, failed or orphaned).</summary>
    private bool Advance(ref RoutineEntry entry)
    {
        if (IsOrphaned(in entry)) { entry.Iterator.Dispose(); return false; }
        bool more;
        int outer = _steppingId;
        _steppingId = entry.Id;
        try
        {
            more = entry.Iterator.MoveNext();
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, entry.Owner, "routine step");
            return false;
        }
        finally
        {
            _steppingId = outer;
        }
        if (!more) return false;
        var wait = entry.Iterator.Current;
        entry.Kind = wait.Kind;
        entry.Condition = wait.Condition;
        entry.Due = _engine.Time.GameTimeExact + wait.Duration;
        entry.Frame = _engine.Time.FrameIndex;
        return true;
    }

    private void CompactRoutines()
    {
        int w = 0;
        for (int r = 0; r < _routineCount; r++)
        {
            if (_routines[r].Dead) continue;
            if (w != r) _routines[w] = _routines[r];
            w++;
        }
        Array.Clear(_routines, w, _routineCount - w);
        _routineCount = w;
    }

    private void CompactCalls()
    {
        int w = 0;
        for (int r = 0; r < _callCount; r++)
        {
            if (_calls[r].Dead) continue;
            if (w != r) _calls[w] = _calls[r];
            w++;
        }
        Array.Clear(_calls, w, _callCount - w);
        _callCount = w;
    }

    private struct RoutineEntry
    {
        public IEnumerator<Wait> Iterator;
        public Component Owner;
        public int Epoch;
        public int Id;
        public WaitKind Kind;
        public double Due;
        public long Frame;
        public IWaitCondition? Condition;
        public bool Dead;
    }

    private struct DelayedCall
    {
        public Component Owner;
        public string Operation;
        public Action Action;
        public double Due;
        public long Frame;
        public bool Dead;
    }
}
