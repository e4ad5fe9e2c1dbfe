using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Time;

namespace Pottlewick.Engine.Routines;

/// <summary>
/// Delayed operations by name: "run this in 0.5 s", optionally again every period. An owner may
/// schedule the same name several times (each runs); cancelling by name removes all of them.
/// Due times are absolute, so a repeating routine keeps its period exactly however the frames fall.
/// Scaled routines wait on game time (frozen at time scale 0); unscaled ones on real time.
/// Entries are pooled: scheduling in steady state allocates nothing but the caller's delegate. Each owner's
/// entries are also chained together, so cancelling or asking by owner looks at that owner's routines only,
/// not at those of the hundreds of others (a crowd each rescheduling as it sets off).
/// </summary>
public sealed class RoutineScheduler(GameTime time, ILog log)
{
    // Routines falling due within this much of the current time run now: it absorbs the rounding
    // of summing 1/60 s steps, so a 0.5 s routine runs on frame 30, not 31.
    private const double DueSlack = 1e-7;

    // Earliest first, ties in scheduling order. A cached Comparison: sorting through an
    // IComparer wraps it in a new delegate on every call, which allocated each frame.
    private static readonly Comparison<Entry> DueOrder = static (x, y) =>
    {
        int c = x.Due.CompareTo(y.Due);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    };

    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private readonly Stack<Entry> _free = new();
    private readonly Dictionary<object, Entry> _byOwner = new(ReferenceEqualityComparer.Instance);
    private long _sequence;
    private bool _firing;

    /// <summary>Routines waiting to run (cancelled ones excluded).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries)
            {
                if (e.Live)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Schedule(object owner, string name, Action action, float delay, bool unscaled = false) =>
        Add(owner, name, action, delay, period: 0, unscaled);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="period"/> seconds until cancelled.</summary>
    public void ScheduleRepeating(object owner, string name, Action action, float delay, float period, bool unscaled = false)
    {
        if (!float.IsFinite(period) || period <= 0)
        {
            log.Error($"routine '{name}' of {owner}: repeat period {period} s must be above zero; it runs once");
            period = 0;
        }

        Add(owner, name, action, delay, period, unscaled);
    }

    /// <summary>Cancels every pending routine of <paramref name="owner"/> with this name; others stay.</summary>
    public void Cancel(object owner, string name)
    {
        for (var e = FirstOf(owner); e is not null; e = e.NextOfOwner)
        {
            if (e.Live && e.Name == name)
            {
                e.Live = false;
            }
        }
    }

    /// <summary>Cancels every pending routine of <paramref name="owner"/>.</summary>
    public void CancelAll(object owner)
    {
        for (var e = FirstOf(owner); e is not null; e = e.NextOfOwner)
        {
            e.Live = false;
        }
    }

    public bool IsPending(object owner, string name)
    {
        for (var e = FirstOf(owner); e is not null; e = e.NextOfOwner)
        {
            if (e.Live && e.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Runs what fell due by this frame's time, earliest first (ties in scheduling order). Routines
    /// scheduled while these run wait for a later frame, even with no delay.
    /// </summary>
    public void Advance()
    {
        double scaledNow = time.Time;
        double unscaledNow = time.UnscaledTime;
        long newest = _sequence;
        _firing = true;
        try
        {
            // A repeating routine whose period is shorter than a frame runs once per period that passed.
            bool again = true;
            while (again)
            {
                again = false;
                _due.Clear();
                int count = _entries.Count;
                for (int i = 0; i < count; i++)
                {
                    var e = _entries[i];
                    if (e.Live && e.Sequence <= newest && e.Due <= (e.Unscaled ? unscaledNow : scaledNow) + DueSlack)
                    {
                        _due.Add(e);
                    }
                }

                _due.Sort(DueOrder);
                foreach (var e in _due)
                {
                    if (!e.Live)
                    {
                        continue;
                    }

                    if (e.Period > 0)
                    {
                        e.Due += e.Period;
                        again |= e.Due <= (e.Unscaled ? unscaledNow : scaledNow) + DueSlack;
                    }
                    else
                    {
                        e.Live = false;
                    }

                    try
                    {
                        e.Action!();
                    }
                    catch (Exception ex)
                    {
                        log.Error($"routine '{e.Name}' of {e.Owner} failed: {ex.GetType().Name}: {ex.Message}");
                    }
                }
            }
        }
        finally
        {
            _firing = false;
            _due.Clear();
            Compact();
        }
    }

    private void Add(object owner, string name, Action action, float delay, double period, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(delay) || delay < 0)
        {
            log.Error($"routine '{name}' of {owner}: delay {delay} s is not a time; it runs on the next frame");
            delay = 0;
        }

        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Period = period;
        e.Unscaled = unscaled;
        e.Due = (unscaled ? time.UnscaledTime : time.Time) + delay;
        e.Sequence = ++_sequence;
        e.Live = true;
        _entries.Add(e);
        if (_byOwner.TryGetValue(owner, out var first))
        {
            e.NextOfOwner = first;
            first.PreviousOfOwner = e;
        }

        _byOwner[owner] = e;
    }

    private Entry? FirstOf(object owner) => owner is not null && _byOwner.TryGetValue(owner, out var first) ? first : null;

    private void Unchain(Entry e)
    {
        if (e.PreviousOfOwner is { } previous)
        {
            previous.NextOfOwner = e.NextOfOwner;
        }
        else if (e.NextOfOwner is { } next)
        {
            _byOwner[e.Owner!] = next;
        }
        else
        {
            _byOwner.Remove(e.Owner!);
        }

        if (e.NextOfOwner is { } after)
        {
            after.PreviousOfOwner = e.PreviousOfOwner;
        }

        e.PreviousOfOwner = null;
        e.NextOfOwner = null;
    }

    private void Compact()
    {
        if (_firing)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (e.Live)
            {
                _entries[write++] = e;
            }
            else
            {
                Unchain(e);
                e.Owner = null;
                e.Action = null;
                _free.Push(e);
            }
        }

        _entries.RemoveRange(write, _entries.Count - write);
    }

    private sealed class Entry
    {
        public object? Owner;
        public string Name = "";
        public Action? Action;
        public double Due;
        public double Period;
        public bool Unscaled;
        public bool Live;
        public long Sequence;

        // The owner's other entries, newest first.
        public Entry? PreviousOfOwner;
        public Entry? NextOfOwner;
    }
}
